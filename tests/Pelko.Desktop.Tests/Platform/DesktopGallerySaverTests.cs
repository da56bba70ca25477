/*
 * Checks photo saving against a real temporary folder, both through DesktopGallerySaver and
 * directly on PhotoAlbum. SaveImage answers with a permission at once, but the outcome arrives
 * later by callback on the main thread. Tests therefore call Save first and then Outcome, which
 * steps the headless host until the callback has filled the list. xUnit creates a new instance for
 * each test, so the folder, host and outcomes are not shared between them.
 */
using Pelko.Desktop.Platform;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Platform;

namespace Pelko.Desktop.Tests.Platform;

public sealed class DesktopGallerySaverTests : IDisposable
{
    private readonly string _pictures = Directory.CreateTempSubdirectory("pelko-pictures-").FullName;
    private readonly Headless _host = new();
    private readonly List<(bool Success, string Path)> _outcomes = [];

    public void Dispose() => Directory.Delete(_pictures, recursive: true);

    private DesktopGallerySaver Saver() => new(new PhotoAlbum(_pictures), _host.World.MainThread, _host.World.Log);

    /// <summary>Runs frames until the saver's worker has handed its outcome to the main thread.</summary>
    private (bool Success, string Path) Outcome()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The callback runs only while the host steps, so sleeping alone would never bring it. The
        // short sleep gives the worker time, and the 20 second limit keeps a lost outcome from
        // hanging the test.
        while (_outcomes.Count == 0 && DateTime.UtcNow < deadline)
        {
            _host.Step();
            Thread.Sleep(5);
        }
        // Fails when the deadline passed with no outcome, and also when one save reported twice.
        return Assert.Single(_outcomes);
    }

    /// <summary>
    /// Each call builds a new saver, so nothing about names already taken can come from an earlier
    /// saver; it has to come from the folder.
    /// </summary>
    private GalleryPermission Save(string fileName, int width = 32, int height = 18) =>
        Saver().SaveImage(PngEncoderTests.Pattern(width, height), "Pelko", fileName, (ok, path) => _outcomes.Add((ok, path)));

    [Fact]
    public void A_photo_is_a_png_of_the_frame_in_the_album_folder()
    {
        Assert.Equal(GalleryPermission.Granted, Save("2026-12-24 09:30:05.png", 64, 36));
        var (success, path) = Outcome();

        Assert.True(success);
        Assert.Equal(Path.Combine(_pictures, "Pelko", "2026-12-24 09:30:05.png"), path);
        var (w, h, rgb) = PngEncoderTests.Decode(File.ReadAllBytes(path));
        Assert.Equal((64, 36), (w, h));
        // PNG is lossless, so the decoded bytes must equal the pattern exactly.
        Assert.Equal(PngEncoderTests.Pattern(64, 36).Rgb, rgb);
        // The photo must be the only file, so a temporary file left beside it would fail here.
        Assert.Equal([path], Directory.GetFiles(Path.Combine(_pictures, "Pelko")));
    }

    [Fact]
    public void A_name_already_taken_gets_a_number_and_no_photo_is_replaced()
    {
        var album = new PhotoAlbum(_pictures);
        // Three arbitrary bytes will do, as the album stores what it is given without needing a
        // real PNG. The third photo goes through the saver to show that it follows the same
        // numbering.
        var first = album.SaveNew("Pelko", "2026-12-24 09:30:05.png", [1, 2, 3]);
        var second = album.SaveNew("Pelko", "2026-12-24 09:30:05.png", [4, 5]);
        Save("2026-12-24 09:30:05.png");
        var (_, third) = Outcome();

        Assert.Equal(["2026-12-24 09:30:05.png", "2026-12-24 09:30:05 (2).png", "2026-12-24 09:30:05 (3).png"],
            new[] { first, second, third }.Select(Path.GetFileName));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(first));
        Assert.Equal([4, 5], File.ReadAllBytes(second));
        Assert.Equal(3, Directory.GetFiles(Path.Combine(_pictures, "Pelko"), "*", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void An_album_folder_that_cannot_be_written_is_refused_at_once_with_one_error_line()
    {
        // A file where the album's folder should be: no folder can be made there, whoever runs the test.
        File.WriteAllText(Path.Combine(_pictures, "Pelko"), "not a folder");

        // The refusal is in the return value, yet the callback still comes, with false and the
        // path the photo would have had.
        Assert.Equal(GalleryPermission.Denied, Save("a.png"));
        var (success, path) = Outcome();

        Assert.False(success);
        Assert.Equal(Path.Combine(_pictures, "Pelko", "a.png"), path);
        Assert.Single(_host.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("cannot be written"));
    }

    /// <summary>
    /// The rows cover a climb out of the album, a subfolder, and a bare parent reference with no
    /// file name.
    /// </summary>
    [Theory]
    [InlineData("../escape.png")]
    [InlineData("sub/a.png")]
    [InlineData("..")]
    public void Names_that_are_not_plain_file_names_are_refused(string name) =>
        Assert.Throws<ArgumentException>(() => new PhotoAlbum(_pictures).SaveNew("Pelko", name, [1]));
}
