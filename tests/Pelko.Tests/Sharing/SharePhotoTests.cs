/*
 * Checks that taking a photo captures the frame, has it written as a PNG and returns a request
 * naming the file, or null when the writing fails. The constructor gives the world a fake capture,
 * folders, writer and clock before SharePhoto.Take is called on it, so the size, path and date are
 * known in advance.
 */
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Time;
using Pelko.Platform;
using Pelko.Sharing;
using Pelko.Testing;
using Pelko.Tests.Reading;

namespace Pelko.Tests.Sharing;

public sealed class SharePhotoTests : IDisposable
{
    private readonly Headless _host = new();
    private readonly TemporaryAppFolders _folders = new();
    private readonly RecordingPhotoFiles _files = new();

    public SharePhotoTests()
    {
        // The sides differ, so a swapped width and height would show.
        _host.World.FrameCapture = new FakeFrameCapture(12, 7);
        _host.World.Services.Add<IAppFolders>(_folders);
        _host.World.Services.Add<IPhotoFiles>(_files);
        _host.World.Services.Add<TimeProvider>(new FixedClock(new DateTime(2026, 12, 24, 21, 30, 5)));
    }

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void The_frame_goes_to_Pelko_png_in_the_cache_folder_with_the_subject_and_the_date()
    {
        var request = SharePhoto.Take(_host.World);

        Assert.NotNull(request);
        Assert.Equal(Path.Combine(_folders.CacheFolder, "Pelko.png"), request.FilePath);
        Assert.Equal("Pelko AR", request.Subject);
        // The short date depends on the current culture, so the expected text is formatted here
        // instead of written out.
        Assert.Equal(new DateTime(2026, 12, 24).ToString("d"), request.Text);
        Assert.Equal((request.FilePath, 12, 7), (_files.Written[0].Path, _files.Written[0].Image.Width, _files.Written[0].Image.Height));
    }

    [Fact]
    public void A_photo_that_cannot_be_written_is_one_error_line_and_nothing_to_share()
    {
        _files.Problem = "No space left on device";
        Assert.Null(SharePhoto.Take(_host.World));
        Assert.Single(_host.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("No space left on device"));
    }

    private sealed class RecordingPhotoFiles : IPhotoFiles
    {
        public string? Problem { get; set; }

        public List<(CapturedImage Image, string Path)> Written { get; } = [];

        public bool WritePng(CapturedImage image, string path, out string problem)
        {
            Written.Add((image, path));
            // A null Problem means success, and the message is then empty; the image is recorded
            // either way.
            problem = Problem ?? "";
            return Problem is null;
        }
    }
}
