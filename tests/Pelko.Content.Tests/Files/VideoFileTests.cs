/*
 * Checks VideoFile.Check on a packaged video, whole and cut in four ways, each written to a temp
 * folder because Check takes a path. The cuts follow the file's box layout, so another order of
 * boxes would change the messages.
 */
using Pelko.Content.Files;

namespace Pelko.Content.Tests.Files;

public sealed class VideoFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelko-mp4-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("whole", null)]
    [InlineData("cut", "MP4 box mdat runs past the end of the file (cut short?)")]
    [InlineData("index only", "MP4 has no mdat box")]
    [InlineData("no type box", "not an MP4 file (no ftyp box first)")]
    [InlineData("stub", "MP4 ends inside a box header")]
    public void Sign_videos_are_whole_mp4_files(string shape, string? expected)
    {
        var real = File.ReadAllBytes(Path.Combine(RepositoryContent.Folder, "bucket", "1.mp4"));
        // The packaged videos are ftyp (32 bytes), moov, free and mdat, in that order.
        var moovEnd = 32 + System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(real.AsSpan(32));
        // Each box starts with its size, header included, so moov ends at 32 plus the size read
        // there. Keeping 36 bytes leaves 4 of moov's 8-byte header; dropping the last 100 shortens
        // mdat, the last box.
        var data = shape switch
        {
            "whole" => real,
            "cut" => real[..(real.Length - 100)],
            "index only" => real[..moovEnd],
            "no type box" => real[32..],
            _ => real[..36],
        };
        var path = Path.Combine(_folder, "v.mp4");
        File.WriteAllBytes(path, data);
        Assert.Equal(expected is null, VideoFile.Check(path, out var problem));
        Assert.Equal(expected, problem);
    }
}
