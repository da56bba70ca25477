using System.Diagnostics;
using System.Globalization;
using Pelko.Book;
using Pelko.Files;
using Pelko.Startup;

namespace Pelko.Desktop.Packs;

/// <summary>
/// <c>pelko pack make SRC OUT --name NAME</c>: a language pack from a folder of text pictures (PNG or JPEG) and
/// recordings (WAV, FLAC, MP3 or Ogg), numbered 1 to 10. Pictures become PNG cards of the card's size, recordings
/// Ogg Vorbis at one rate and layout with their loudness evened out (by ffmpeg), captions (1.txt … 10.txt, optional)
/// copied, and the manifest lists them all; a pack made before in OUT/NAME gets the next version.
/// </summary>
internal static class PackMaker
{
    public const int SampleRate = 22050;
    public const int Channels = 1;

    /// <summary>Integrated loudness the recordings are brought to (EBU R 128 style, as speech on phones).</summary>
    public const string Loudness = "I=-16:TP=-1.5:LRA=11";

    private static readonly string[] PictureEndings = [".png", ".jpg", ".jpeg"];
    private static readonly string[] SoundEndings = [".wav", ".flac", ".mp3", ".ogg"];

    public static int Run(string source, string output, string name, TextWriter stdout, TextWriter stderr)
    {
        if (LanguagePackNames.FolderNameProblem(name) is { } nameProblem)
        {
            stderr.WriteLine($"pelko pack make: --name {name}: {nameProblem}");
            return 2;
        }
        if (!Directory.Exists(source))
        {
            stderr.WriteLine($"pelko pack make: {source} is not a folder");
            return 2;
        }
        var faults = new List<string>();
        var pictures = new string?[10];
        var sounds = new string?[10];
        for (var n = 1; n <= 10; n++)
        {
            pictures[n - 1] = Find(source, n, PictureEndings, "text picture", faults);
            sounds[n - 1] = Find(source, n, SoundEndings, "recording", faults);
        }
        if (faults.Count > 0) return Fail(faults, stderr);

        var pack = Path.Combine(Path.GetFullPath(output), name);
        var staging = pack + ".making";
        try
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
            Directory.CreateDirectory(staging);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"pelko pack make: {staging} cannot be made: {e.Message}");
            return 1;
        }
        for (var n = 1; n <= 10; n++)
        {
            var number = n.ToString(CultureInfo.InvariantCulture);
            if (PackPicture.Fit(pictures[n - 1]!, Path.Combine(staging, number + ".png")) is { } pictureProblem)
                faults.Add($"{Path.GetFileName(pictures[n - 1])}: {pictureProblem}");
            if (Convert(sounds[n - 1]!, Path.Combine(staging, number + ".ogg")) is { } soundProblem)
                faults.Add($"{Path.GetFileName(sounds[n - 1])}: {soundProblem}");
            else if (PackAudio.Problem(Path.Combine(staging, number + ".ogg")) is { } made)
                faults.Add($"{number}.ogg as made: {made}");
        }
        if (faults.Count > 0)
        {
            Directory.Delete(staging, recursive: true);
            return Fail(faults, stderr);
        }

        foreach (var caption in new RemoteLanguage(name, "png", name).CaptionFiles.Where(c => File.Exists(Path.Combine(source, c))))
        {
            if (PackCaption.Problem(Path.Combine(source, caption)) is { } captionProblem) faults.Add($"{caption}: {captionProblem}");
            else File.Copy(Path.Combine(source, caption), Path.Combine(staging, caption));
        }
        if (faults.Count > 0)
        {
            Directory.Delete(staging, recursive: true);
            return Fail(faults, stderr);
        }
        var inPack = Directory.GetFiles(staging).Select(Path.GetFileName).Where(f => f != PackManifest.FileName);
        var files = inPack.ToDictionary(f => f!, f => PackManifest.EntryOf(Path.Combine(staging, f!)), StringComparer.Ordinal);
        // Made again from the same sources, the pack is the same version; any changed file raises it.
        var earlier = EarlierManifest(pack);
        var version = earlier is null ? 1 : earlier.Files.Count == files.Count && files.All(f => earlier.Files.GetValueOrDefault(f.Key) == f.Value) ? earlier.Version : earlier.Version + 1;
        var manifest = new PackManifest(version, files);
        AtomicFile.WriteAllBytes(Path.Combine(staging, PackManifest.FileName), manifest.ToJson());
        // The finished pack replaces the earlier one whole, so OUT/NAME is never half of each.
        var previous = pack + ".previous";
        if (Directory.Exists(previous)) Directory.Delete(previous, recursive: true);
        if (Directory.Exists(pack)) Directory.Move(pack, previous);
        Directory.Move(staging, pack);
        if (Directory.Exists(previous)) Directory.Delete(previous, recursive: true);

        stdout.WriteLine($"pack {name} version {version} made in {pack}: 10 cards of {TextCardSize.Width} px wide (png), 10 recordings (Ogg Vorbis, {SampleRate} Hz mono, loudness {Loudness})");
        stdout.WriteLine($"list it in the configuration document as [\"{name}\",\"png\"] and upload the folder {name} beside the bucket's other packs");
        return 0;
    }

    private static string? Find(string folder, int number, string[] endings, string what, List<string> faults)
    {
        var found = endings.Select(e => Path.Combine(folder, number.ToString(CultureInfo.InvariantCulture) + e))
            .Concat(endings.Select(e => Path.Combine(folder, number.ToString(CultureInfo.InvariantCulture) + e.ToUpperInvariant())))
            .Where(File.Exists).Distinct().ToList();
        if (found.Count == 1) return found[0];
        faults.Add(found.Count == 0
            ? $"{what} {number} missing: name it {number}{string.Join(" or " + number, endings)}"
            : $"{what} {number} given twice: {string.Join(", ", found.Select(Path.GetFileName))}");
        return null;
    }

    /// <summary>Converts one recording with ffmpeg; null when done, otherwise ffmpeg's last words.</summary>
    private static string? Convert(string source, string target)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Every path is a separate argument and absolute, so no name can be taken for an option.
        foreach (var argument in new[]
                 {
                     "-nostdin", "-hide_banner", "-v", "error", "-y", "-i", Path.GetFullPath(source), "-vn", "-map_metadata", "-1",
                     "-af", "loudnorm=" + Loudness, "-ar", SampleRate.ToString(CultureInfo.InvariantCulture),
                     "-ac", Channels.ToString(CultureInfo.InvariantCulture), "-c:a", "libvorbis", "-q:a", "5",
                     // Bit-exact output (a fixed stream serial number), so the same recording makes the same file again.
                     "-fflags", "+bitexact", "-flags:a", "+bitexact", Path.GetFullPath(target),
                 })
            start.ArgumentList.Add(argument);
        try
        {
            using var ffmpeg = Process.Start(start)!;
            var errors = ffmpeg.StandardError.ReadToEndAsync();
            ffmpeg.StandardOutput.ReadToEnd();
            ffmpeg.WaitForExit();
            var said = errors.Result.Trim().ReplaceLineEndings(" ");
            return ffmpeg.ExitCode == 0 ? null : $"ffmpeg could not convert it ({(said.Length > 300 ? said[..300] : said)})";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"ffmpeg could not be started ({e.Message}); install ffmpeg";
        }
    }

    private static PackManifest? EarlierManifest(string pack)
    {
        var path = Path.Combine(pack, PackManifest.FileName);
        if (!File.Exists(path)) return null;
        try
        {
            return PackManifest.Parse(File.ReadAllBytes(path));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static int Fail(List<string> faults, TextWriter stderr)
    {
        foreach (var fault in faults) stderr.WriteLine("fault: " + fault);
        stderr.WriteLine($"pelko pack make: {faults.Count} fault{(faults.Count == 1 ? "" : "s")}; no pack made");
        return 1;
    }
}
