using System.Security.Cryptography;
using System.Text;
using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// The built database's page features on disk, in one file of a cache folder, keyed by every page's name, width and
/// working-size pixels and by the feature settings: a second start with the same pages reads the features instead of
/// taking them again. The file ends with a checksum over the rest; a file made for other pages or settings, cut
/// short or altered, is not used, and the database is built and the file written again.
/// </summary>
internal static class TargetCache
{
    public const string FileName = "pelko-targets.cache";

    /// <summary>What <see cref="TryLoad"/> says when there is no file.</summary>
    public const string Missing = "no cache yet";

    private const string Magic = "PELKOTDB";
    private const int FormatVersion = 1;

    public static byte[] Key(IReadOnlyList<TargetModel> models)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes($"format {FormatVersion}; {TargetModel.FeatureSettings}; {models.Count} pages\n"));
        foreach (var model in models)
        {
            hash.AppendData(Encoding.UTF8.GetBytes($"{model.Target.Name}\n{BitConverter.DoubleToInt64Bits(model.Target.WidthMetres)} {model.WorkingWidth}x{model.WorkingHeight}\n"));
            model.Working.GetArray(out byte[] pixels);
            hash.AppendData(pixels);
        }
        return hash.GetHashAndReset();
    }

    /// <summary>Gives every model its features from the file; null when it did, else why not (nothing is changed then).</summary>
    public static string? TryLoad(string path, byte[] key, IReadOnlyList<TargetModel> models)
    {
        if (!File.Exists(path))
        {
            return Missing;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cache cannot be read ({e.Message})";
        }
        if (bytes.Length < 32 || !SHA256.HashData(bytes.AsSpan(0, bytes.Length - 32)).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - 32)))
        {
            return "cache is damaged";
        }
        var loaded = new List<(Point2f[] Points, Mat Descriptors, bool[] Cells)>();
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - 32), Encoding.UTF8);
            if (Encoding.ASCII.GetString(reader.ReadBytes(Magic.Length)) != Magic || reader.ReadInt32() != FormatVersion)
            {
                return "cache is of another format";
            }
            if (!reader.ReadBytes(key.Length).AsSpan().SequenceEqual(key) || reader.ReadInt32() != models.Count)
            {
                return "cache was made from other pages or settings";
            }
            foreach (var model in models)
            {
                if (reader.ReadString() != model.Target.Name)
                {
                    return "cache was made from other pages or settings";
                }
                var count = reader.ReadInt32();
                if (count < 0 || count > 1_000_000)
                {
                    return "cache is damaged";
                }
                var points = new Point2f[count];
                for (var i = 0; i < count; i++)
                {
                    points[i] = new Point2f(reader.ReadSingle(), reader.ReadSingle());
                }
                var descriptors = reader.ReadBytes(count * 32);
                var cells = reader.ReadBytes(PageCorrelation.CellCount).Select(b => b != 0).ToArray();
                if (descriptors.Length != count * 32 || cells.Length != PageCorrelation.CellCount)
                {
                    return "cache is damaged";
                }
                var mat = new Mat(count, 32, MatType.CV_8UC1);
                if (count > 0)
                {
                    mat.SetArray(descriptors);
                }
                loaded.Add((points, mat, cells));
            }
            if (reader.BaseStream.Position != reader.BaseStream.Length)
            {
                return "cache is damaged";
            }
        }
        catch (EndOfStreamException)
        {
            return "cache is damaged";
        }
        finally
        {
            if (loaded.Count != models.Count)
            {
                foreach (var part in loaded)
                {
                    part.Descriptors.Dispose();
                }
            }
        }
        for (var i = 0; i < models.Count; i++)
        {
            models[i].UseFeatures(loaded[i].Points, loaded[i].Descriptors);
            models[i].DistinctiveCells = loaded[i].Cells;
        }
        return null;
    }

    /// <summary>Writes the models' features (through a temporary file, so a reader never sees half a cache).</summary>
    public static void Save(string path, byte[] key, IReadOnlyList<TargetModel> models)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Encoding.ASCII.GetBytes(Magic));
            writer.Write(FormatVersion);
            writer.Write(key);
            writer.Write(models.Count);
            foreach (var model in models)
            {
                writer.Write(model.Target.Name);
                writer.Write(model.KeyPoints.Length);
                foreach (var p in model.KeyPoints)
                {
                    writer.Write(p.X);
                    writer.Write(p.Y);
                }
                if (model.KeyPoints.Length > 0)
                {
                    model.Descriptors.GetArray(out byte[] descriptors);
                    writer.Write(descriptors);
                }
                writer.Write(model.DistinctiveCells.Select(c => c ? (byte)1 : (byte)0).ToArray());
            }
        }
        buffer.Write(SHA256.HashData(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + "." + Environment.ProcessId + ".tmp";
        File.WriteAllBytes(temporary, buffer.ToArray());
        File.Move(temporary, path, overwrite: true);
    }
}
