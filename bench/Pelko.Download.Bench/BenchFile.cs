namespace Pelko.Download.Bench;

/// <summary>The file both clients fetch: bytes that do not compress, written once.</summary>
internal static class BenchFile
{
    public static void Write(string path, long length)
    {
        var random = new Random(21);
        var block = new byte[1 << 20];
        using var file = File.Create(path);
        for (long written = 0; written < length; written += block.Length)
        {
            random.NextBytes(block);
            file.Write(block, 0, (int)Math.Min(block.Length, length - written));
        }
    }
}
