/*
 * Turns each scene's Korean text into a silent MP4 by drawing frames in memory and piping them raw
 * into ffmpeg. Run handles several names at once, and Render gives each video its own renderer,
 * bitmap and buffer, so the workers share no drawing surface. The timeline and the frame count
 * must be given the same length, or the signs would not fill the video as planned.
 */
using System.Globalization;
using Pelko.Book;
using Pelko.Content;
using SkiaSharp;

namespace ContentBuilder.Video;

/// <summary>Renders the sign-language videos "1" to "9" and "a" (the closing text): H.264, no sound, as long as the
/// Korean narration they go with.</summary>
internal sealed class SignVideoBuilder(BuildContext context, IReadOnlyDictionary<string, double> koreanLengths)
{
    public const int Fps = 15;

    public void Run()
    {
        Parallel.ForEach(ContentLayout.SignVideoNames, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, name =>
        {
            int scene = name == "a" ? 10 : int.Parse(name, CultureInfo.InvariantCulture);
            double seconds = koreanLengths[name] + 0.6;
            var timeline = new SignTimeline(context.Story.Scene(scene).Joined("ko"), seconds);
            Render(timeline, seconds, context.OutPath("bucket", name + ".mp4"));
        });
        context.Log("sign videos");
    }

    private void Render(SignTimeline timeline, double seconds, string path)
    {
        var renderer = new SignerRenderer(context.Typeface);
        // Rounds up to cover a last part frame: 10.1 s of narration becomes 10.7 s, or 160.5
        // frames, so 161 are drawn.
        int frames = (int)Math.Ceiling(seconds * Fps);
        ProcessRunner.Run("ffmpeg",
        [
            "-nostdin", "-loglevel", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba",
            "-s", $"{SignerRenderer.Width}x{SignerRenderer.Height}", "-r", Fps.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0",
            "-an", "-c:v", "libx264", "-preset", "medium", "-crf", "30", "-pix_fmt", "yuv420p", "-threads", "1",
            "-fflags", "+bitexact", "-flags:v", "+bitexact", "-map_metadata", "-1", "-movflags", "+faststart", path,
        ], stdin =>
        {
            using var bitmap = new SKBitmap(new SKImageInfo(SignerRenderer.Width, SignerRenderer.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using var canvas = new SKCanvas(bitmap);
            // Raw video has no frame markers, so each write must be exactly one frame: 360 × 480 ×
            // 4 = 691,200 bytes in RGBA order.
            var buffer = new byte[bitmap.ByteCount];
            for (int f = 0; f < frames; f++)
            {
                renderer.Draw(canvas, timeline, (double)f / Fps);
                canvas.Flush();
                bitmap.GetPixelSpan().CopyTo(buffer);
                stdin.Write(buffer);
            }
        });
    }
}
