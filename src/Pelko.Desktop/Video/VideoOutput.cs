using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Video;

namespace Pelko.Desktop.Video;

/// <summary>
/// Plays the app's video players: opens a decoder when a player starts, shows each frame at its time in the
/// player's texture, and reports the end of the clip on the main thread. A clip that cannot be played is one error
/// line (once for each file) and stops its player.
/// </summary>
internal sealed class VideoOutput(Log log, ContentStore content) : IDisposable
{
    private readonly Dictionary<VideoPlayer, Playback> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _reported = [];

    public void Sync(World world)
    {
        var active = new HashSet<VideoPlayer>(ReferenceEqualityComparer.Instance);
        foreach (var player in world.Active<VideoPlayer>())
        {
            if (!player.IsPlaying) continue;
            active.Add(player);
            if (!_playing.TryGetValue(player, out var playback) || playback.PlayCount != player.PlayCount || playback.Url != player.Url)
            {
                playback?.Decoder?.Dispose();
                playback = Open(player);
                _playing[player] = playback;
            }
            if (playback.Decoder is not { } decoder)
            {
                _playing.Remove(player);
                player.NotifyFailed(playback.Problem, playback.Damaged);
                continue;
            }
            // The clip keeps the app's time: frames are shown when they are due, and frames that are late are passed over.
            playback.Elapsed += world.Time.DeltaTime;
            player.PlaybackTime = playback.Elapsed;
            while (playback.Shown < playback.Elapsed * decoder.FramesPerSecond && decoder.TakeFrame() is { } frame)
            {
                player.Frame.SetPixels(decoder.Width, decoder.Height, frame);
                playback.Shown++;
            }
            if (decoder.Finished)
            {
                var problem = decoder.Problem;
                decoder.Dispose();
                _playing.Remove(player);
                if (playback.Shown == 0)
                {
                    var reason = problem is { Length: > 0 } ? problem : "no picture in it";
                    Report(player.Url, reason);
                    // ffprobe found a picture in it, so the file is at fault, not the machine.
                    player.NotifyFailed(reason, fileDamaged: true);
                    continue;
                }
                if (problem is { Length: > 0 }) log.Error($"video {player.Url}: {problem}");
                player.NotifyEnded();
            }
        }
        foreach (var gone in _playing.Keys.Where(p => !active.Contains(p)).ToList())
        {
            _playing[gone].Decoder?.Dispose();
            _playing.Remove(gone);
        }
    }

    private Playback Open(VideoPlayer player)
    {
        var path = player.Url.StartsWith("file://", StringComparison.Ordinal) ? new Uri(player.Url).LocalPath : content.Resolve(player.Url);
        if (!File.Exists(path)) return Failed(player, path, "no such file", damaged: false);
        if (VideoInfo.Probe(path, out var problem, out var damaged) is not { } info) return Failed(player, path, problem ?? "unreadable", damaged);
        return new Playback(player.PlayCount, player.Url, new VideoDecoder(path, info), "", false);
    }

    private Playback Failed(VideoPlayer player, string path, string problem, bool damaged)
    {
        Report(path, problem);
        return new Playback(player.PlayCount, player.Url, null, problem, damaged);
    }

    private void Report(string path, string problem)
    {
        if (_reported.Add(path)) log.Error($"video {path} cannot be played: {problem}");
    }

    public void Dispose()
    {
        foreach (var playback in _playing.Values) playback.Decoder?.Dispose();
        _playing.Clear();
    }

    private sealed class Playback(int playCount, string url, VideoDecoder? decoder, string problem, bool damaged)
    {
        public string Problem { get; } = problem;
        public bool Damaged { get; } = damaged;
        public int PlayCount { get; } = playCount;
        public string Url { get; } = url;
        public VideoDecoder? Decoder { get; } = decoder;
        public double Elapsed { get; set; }
        public long Shown { get; set; }
    }
}
