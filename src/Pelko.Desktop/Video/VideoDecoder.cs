using System.Collections.Concurrent;
using System.Diagnostics;

namespace Pelko.Desktop.Video;

/// <summary>
/// Decodes a video file to RGBA frames by streaming raw video from the ffmpeg command on a worker thread, a few
/// frames ahead of playback. stderr is read too, so ffmpeg never blocks on a full pipe.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    private const int MaxWidth = 640;
    private const int FramesAhead = 4;
    private readonly Process _process;
    private readonly BlockingCollection<byte[]> _frames = new(FramesAhead);
    private readonly Task _reader;
    private readonly Task<string> _errors;
    private volatile bool _ended;

    public VideoDecoder(string path, VideoInfo info)
    {
        Width = Math.Min(MaxWidth, info.Width) & ~1;
        Height = Math.Max(2, (int)Math.Round(info.Height * (double)Width / info.Width / 2) * 2);
        FramesPerSecond = info.FramesPerSecond;
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-v", "error", "-nostdin", "-i", path, "-an", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Width}x{Height}", "pipe:1" })
            start.ArgumentList.Add(arg);
        _process = Process.Start(start)!;
        _errors = _process.StandardError.ReadToEndAsync();
        _reader = Task.Run(Read);
    }

    public int Width { get; }

    public int Height { get; }

    public double FramesPerSecond { get; }

    /// <summary>Every frame has been handed out and the file is at its end.</summary>
    public bool Finished => _ended && _frames.Count == 0;

    public string? Problem { get; private set; }

    public byte[]? TakeFrame() => _frames.TryTake(out var frame) ? frame : null;

    private void Read()
    {
        var size = Width * Height * 4;
        var stream = _process.StandardOutput.BaseStream;
        try
        {
            while (true)
            {
                var frame = new byte[size];
                var read = 0;
                while (read < size)
                {
                    var n = stream.Read(frame, read, size - read);
                    if (n == 0) return;
                    read += n;
                }
                _frames.Add(frame);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // Stopped while reading: the decoder is being disposed.
        }
        finally
        {
            _process.WaitForExit(2000);
            if (_process.HasExited && _process.ExitCode != 0) Problem = _errors.Result.Trim();
            _ended = true;
        }
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(); }
        catch (InvalidOperationException) { }
        _frames.CompleteAdding();
        while (_frames.TryTake(out _)) { }
        _reader.Wait(2000);
        _process.Dispose();
    }
}
