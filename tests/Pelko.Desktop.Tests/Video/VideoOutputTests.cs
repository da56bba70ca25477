using System.Diagnostics;
using Pelko.Desktop.Video;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Engine.Video;

namespace Pelko.Desktop.Tests.Video;

/// <summary>The host's video playback through the real ffmpeg, on a manual clock.</summary>
public sealed class VideoOutputTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelko-video-").FullName;
    private readonly Headless _host = new();
    private readonly VideoOutput _output;
    private readonly VideoPlayer _player;
    private readonly List<string> _events = [];

    public VideoOutputTests()
    {
        _output = new VideoOutput(_host.World.Log, new ContentStore(_folder));
        _player = _host.World.CreateObject("Signer").AddComponent<VideoPlayer>();
        _player.EndReached += _ => _events.Add("end");
        _player.ErrorReceived += (_, problem) => _events.Add("failed: " + problem);
    }

    public void Dispose()
    {
        _output.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static string SignVideo => Path.Combine(Desktop.Host.ContentLocator.Find(), "bucket", "1.mp4");

    /// <summary>
    /// One frame of the app. The decoder is a worker of its own, which a busy machine may hold up for seconds: while
    /// the player has shown fewer frames than are due by its time (15 a second) and is still playing, frames that take
    /// no time wait for it, so what the test sees depends on the clock alone.
    /// </summary>
    private void Step(float seconds)
    {
        _host.Step(seconds);
        _output.Sync(_host.World);
        var deadline = Stopwatch.StartNew();
        while (_player.IsPlaying && _player.Frame.Version < Math.Ceiling(_player.PlaybackTime * 15) && deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(2);
            _host.Step(0);
            _output.Sync(_host.World);
        }
    }

    [Fact]
    public void Frames_follow_the_app_clock_not_the_decoder_and_the_end_is_reported_once()
    {
        _player.Url = SignVideo;
        _player.Play();
        // ffmpeg starts; from then on it decodes the clip (22.4 s at 15 frames a second) many times faster than it plays.
        _output.Sync(_host.World);
        var versions = new List<int>();
        for (var t = 0f; t < 60f && _events.Count == 0; t += 1f / 30)
        {
            Step(1f / 30);
            versions.Add(_player.Frame.Version);
            // Never ahead of the clock: by 2 s, at most the frames due by then.
            if (Math.Abs(t - 2f) < 1e-3f) Assert.InRange(_player.Frame.Version, 1, 31);
        }
        // The end comes with the clip's length: the steps wait for the decoder, so a busy machine cannot hold it back.
        Assert.Equal(["end"], _events);
        Assert.InRange(_player.PlaybackTime, 22.3, 23.5);
        Assert.Equal((360, 480), (_player.Frame.Width, _player.Frame.Height));
        Assert.InRange(versions[^1], 300, 336);
        Assert.False(_player.IsPlaying);
    }

    [Theory]
    [InlineData(null, "no such file")]
    [InlineData("this is not a video", "")]
    public void A_missing_or_broken_file_stops_the_player_with_one_error_line(string? contents, string reason)
    {
        var path = Path.Combine(_folder, "3.mp4");
        if (contents is not null) File.WriteAllText(path, contents);
        _player.Url = path;
        for (var round = 0; round < 2; round++)
        {
            _player.Play();
            for (var i = 0; i < 200 && _player.IsPlaying; i++) Step(1f / 30);
            Assert.False(_player.IsPlaying);
        }
        Assert.Equal(2, _events.Count);
        Assert.All(_events, e => Assert.StartsWith("failed: " + reason, e));
        // A file that is there but no video is the file's fault: a fresh copy would play.
        Assert.Equal(contents is not null, _player.FileDamaged);
        Assert.Single(_host.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("3.mp4"));
    }

    /// <summary>A real video whose stated picture size is made 0×0 or absurd (ffprobe reports what the file says).</summary>
    [Theory]
    [InlineData(0, 0, "its picture is 0×0")]
    [InlineData(1_000_000, 3, "its picture is 1000000×3")]
    public void A_video_whose_picture_has_no_size_or_an_absurd_one_is_refused_with_one_line(int width, int height, string reason)
    {
        var path = Path.Combine(_folder, "4.avi");
        var ffmpeg = Process.Start("ffmpeg", ["-v", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=16x16:d=1:r=5", "-c:v", "rawvideo", "-pix_fmt", "bgr24", path]);
        ffmpeg.WaitForExit();
        Assert.Equal(0, ffmpeg.ExitCode);
        var bytes = File.ReadAllBytes(path);
        // The stream format chunk: its bitmap header's width and height follow the chunk's id, size and header size.
        var format = bytes.AsSpan().IndexOf("strf"u8);
        BitConverter.TryWriteBytes(bytes.AsSpan(format + 12), width);
        BitConverter.TryWriteBytes(bytes.AsSpan(format + 16), height);
        File.WriteAllBytes(path, bytes);
        _player.Url = path;

        _player.Play();
        for (var i = 0; i < 200 && _player.IsPlaying; i++) Step(1f / 30);

        Assert.False(_player.IsPlaying);
        Assert.Equal(["failed: " + reason], _events);
        Assert.True(_player.FileDamaged);
        Assert.Equal(0, _player.Frame.Version);
        Assert.Single(_host.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text == $"video {path} cannot be played: {reason}");
    }
}
