using System.Diagnostics;
using System.Globalization;

namespace Pelko.Desktop.Video;

/// <summary>A video file's picture size and frame rate, as ffprobe reports them.</summary>
internal sealed record VideoInfo(int Width, int Height, double FramesPerSecond)
{
    /// <summary>Past any real video's size (8K): a picture outside 2 to this many pixels a side is what a damaged file says.</summary>
    public const int MaxSide = 8192;

    /// <summary>The file's picture, or null with the problem; <paramref name="damaged"/> says the file is at fault, not the machine (no ffprobe).</summary>
    public static VideoInfo? Probe(string path, out string? problem, out bool damaged)
    {
        problem = null;
        damaged = true;
        var start = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate", "-of", "default=noprint_wrappers=1", path })
            start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var values = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0].Trim(), p => p[1].Trim());
            if (process.ExitCode != 0 || !values.TryGetValue("width", out var w) || !values.TryGetValue("height", out var h))
            {
                problem = errors.Result.Trim() is { Length: > 0 } e ? e : "no video stream";
                return null;
            }
            // The size is the file's word: a 0×0 picture would be decoded as endless empty frames.
            if (!int.TryParse(w, CultureInfo.InvariantCulture, out var width) || !int.TryParse(h, CultureInfo.InvariantCulture, out var height)
                || width is < 2 or > MaxSide || height is < 2 or > MaxSide)
            {
                problem = $"its picture is {w}×{h}";
                return null;
            }
            var fps = Rate(values.GetValueOrDefault("avg_frame_rate")) ?? Rate(values.GetValueOrDefault("r_frame_rate")) ?? 25;
            return new VideoInfo(width, height, fps);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            problem = "ffprobe is not installed (it comes with ffmpeg)";
            damaged = false;
            return null;
        }
    }

    private static double? Rate(string? fraction)
    {
        if (fraction is null) return null;
        var parts = fraction.Split('/');
        if (parts.Length != 2 || !double.TryParse(parts[0], CultureInfo.InvariantCulture, out var n) || !double.TryParse(parts[1], CultureInfo.InvariantCulture, out var d) || d == 0 || n == 0)
            return null;
        return n / d;
    }
}
