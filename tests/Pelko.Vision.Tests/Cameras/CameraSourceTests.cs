/*
 * Tests the video file and webcam sources with a clip written on the spot and with sources that
 * cannot be opened. The clip's frames have distinct grey levels, so the order of reading shows in
 * the pixels.
 */
using OpenCvSharp;
using Pelko.Vision.Cameras;

namespace Pelko.Vision.Tests.Cameras;

public sealed class CameraSourceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelko-vision-").FullName;

    [Fact]
    public void VideoFileLoopsWithRunningTimestampsAndRefusesFocus()
    {
        var path = Path.Combine(_folder, "clip.avi");
        // The block closes the writer, which completes the file before the source opens it.
        using (var writer = new VideoWriter(path, FourCC.MJPG, 10, new Size(320, 240)))
        {
            Assert.True(writer.IsOpened());
            for (var i = 0; i < 3; i++)
            {
                // The three frames are grey 40, 120 and 200.
                using var image = new Mat(240, 320, MatType.CV_8UC3, Scalar.All(40 + 80 * i));
                writer.Write(image);
            }
        }
        using var source = new VideoFileSource(path, horizontalFovDegrees: 90);

        var frames = Enumerable.Range(0, 7).Select(_ => source.ReadFrame()).ToArray();

        Assert.All(frames, f => Assert.NotNull(f));
        // Reads the first channel of the centre pixel, row 120 and column 160 at three bytes a
        // pixel. Rounding to the nearest 40 absorbs the JPEG loss: 117 / 40 rounds to 3, giving
        // 120.
        Assert.Equal([40, 120, 200, 40, 120, 200, 40], frames.Select(f => (int)Math.Round(f!.Data[f.Stride * 120 + 3 * 160] / 40.0) * 40));
        // Time runs on across the loop: the fourth read shows the first picture again, but at 0.3
        // s.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => TimeSpan.FromSeconds(i / 10.0)), frames.Select(f => f!.Timestamp));
        // Half the width over the tangent of half the angle gives Fx: 160 / tan 45° = 160.
        Assert.Equal((320, 240, 160.0, 160.0), (source.Intrinsics.Width, source.Intrinsics.Height, Math.Round(source.Intrinsics.Fx, 6), source.Intrinsics.Cx));
        Assert.False(source.SetFocusMode(FocusMode.ContinuousAuto));
    }

    [Fact]
    public void MissingSourcesFailWithTheirName()
    {
        var missing = Path.Combine(_folder, "none.mp4");
        Assert.Contains("none.mp4", Assert.Throws<FileNotFoundException>(() => new VideoFileSource(missing)).Message);
        // A folder named like a video must be told apart from a missing file.
        var folder = Directory.CreateDirectory(Path.Combine(_folder, "clips.mp4")).FullName;
        Assert.Contains("is a folder", Assert.Throws<FileNotFoundException>(() => new VideoFileSource(folder)).Message);
        Assert.Contains("Webcam 97", Assert.Throws<IOException>(() => new WebcamSource(97)).Message);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
