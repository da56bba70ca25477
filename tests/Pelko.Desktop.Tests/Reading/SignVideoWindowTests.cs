using System.Globalization;
using System.Text.RegularExpressions;
using Pelko.Desktop.Tests.Host;

namespace Pelko.Desktop.Tests.Reading;

/// <summary>A sign-language reader from the start screen: the videos are downloaded, and the signer moves beside the page.</summary>
[Collection("Window")]
[Trait("Kind", "Window")]
public sealed partial class SignVideoWindowTests
{
    [Fact]
    public void The_signer_stands_beside_the_page_and_moves()
    {
        using var run = new WindowRun();
        var (first, second) = (Path.Combine(run.Folder, "first.png"), Path.Combine(run.Folder, "second.png"));
        var (exit, output) = run.Run(SignLanguageOnSpreadThree()
            // The pictures come from ffmpeg, which a busy machine holds up: wait for them (15 a second), not for
            // seconds; two seconds in, past the signer's still start, then a second and a half on. The signer
            // stands beside the left page while that page shows: a busy tracker may lose it for a moment.
            .UntilVideo("SignVideo", 30, 60)
            .UntilStatus("c-1", "tracked", 30)
            .Screenshot(first)
            .UntilVideo("SignVideo", 22, 60)
            .UntilStatus("c-1", "tracked", 30)
            .Screenshot(second));

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.True(File.Exists(Path.Combine(run.Folder, "data", "3.mp4")), "the sign videos were not downloaded");
        var (a, b) = (Screenshot.Read(first), Screenshot.Read(second));
        // The video stands left of the left page, where it was placed; the page itself keeps still.
        var lines = File.ReadAllLines(run.LogFile);
        var taken = Array.FindIndex(lines, l => l.Contains("script: screenshot", StringComparison.Ordinal) && l.Contains(first, StringComparison.Ordinal));
        var m = lines.Take(taken).Select(l => Place().Match(l)).Last(m => m.Success);
        var (x, y, w, h) = (Number(m, 1) / a.Width, Number(m, 2) / a.Height, Number(m, 3) / a.Width, Number(m, 4) / a.Height);
        Assert.True(x + w < 0.4, $"the signer stands at {m.Value}, not left of the page");
        var (signer, page) = (Difference(a, b, x, x + w, y, y + h), Difference(a, b, 0.62, 0.9, 0.3, 0.75));
        // What the tracker saw and where the signer went, should the screenshots not show it.
        var story = string.Join("\n", File.ReadLines(run.LogFile).Where(l => l.Contains("tracker: c-") || l.Contains("video position") || l.Contains("script: ")).TakeLast(16));
        Assert.True(signer > 4 && signer > 2 * page, $"the signer's area changed by {signer:F1} a channel, the page's by {page:F1}\n{story}");
        // Something stands there that is not the desk: the video's light background.
        var pixel = a.At((int)(a.Width * (x + w / 2)), (int)(a.Height * (y + h * 0.05)));
        Assert.True(pixel.G > 180 && pixel.B > 180, $"no video left of the page: {pixel.R},{pixel.G},{pixel.B}\n{story}");
    }

    [Fact]
    public void In_a_portrait_window_the_signer_stands_whole_at_the_reader_s_size_and_one_step_larger()
    {
        using var run = new WindowRun();
        var shots = new[] { "signer.png", "larger.png" }.Select(f => Path.Combine(run.Folder, f)).ToArray();
        // From far enough that the desk below the spread holds a larger signer: the signer stays off the spread.
        var steps = SignLanguageOnSpreadThree(0.7)
            .UntilLog("signer at", 10)
            // Past the video's still start, its pictures come from ffmpeg: waited for, not timed.
            .UntilVideo("SignVideo", 20, 60)
            .UntilStatus("c-1", "tracked", 30)
            // The signer moves as the tracker settles both pages' poses: a few frames for the last move to be drawn.
            .WaitFrames(5)
            .Screenshot(shots[0])
            .Touch("Sign button")
            .UntilVideo("SignVideo", 10, 60)
            .UntilStatus("c-1", "tracked", 30)
            .WaitFrames(5)
            .Screenshot(shots[1]);
        var (exit, output) = run.Run(steps, "--size", "720x1280");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var lines = File.ReadAllLines(run.LogFile);
        var places = lines.Where(l => Place().IsMatch(l)).ToList();
        var margin = 0.025 * 720 - 1;
        var widths = new List<double>();
        foreach (var shot in shots)
        {
            // Where the signer stood when the picture was taken: the last placement before it.
            var taken = Array.FindIndex(lines, l => l.Contains("script: screenshot", StringComparison.Ordinal) && l.Contains(shot, StringComparison.Ordinal));
            var m = lines.Take(taken).Select(l => Place().Match(l)).Last(m => m.Success);
            var (x, y, w, h) = (Number(m, 1), Number(m, 2), Number(m, 3), Number(m, 4));
            Assert.InRange(x, margin, 720 - margin - w);
            Assert.InRange(y, margin, 1280 - margin - h);
            widths.Add(w);
            // The clip's light background shows in all four of its corners: the picture is whole there, nothing over it.
            var picture = Screenshot.Read(shot);
            foreach (var (cx, cy) in new[] { (0.04, 0.03), (0.96, 0.03), (0.04, 0.97), (0.96, 0.97) })
            {
                var c = picture.At((int)(x + w * cx), (int)(y + h * cy));
                Assert.True(c.G > 170 && c.B > 160 && c.G >= c.R, $"{Path.GetFileName(shot)}: {c.R},{c.G},{c.B} at the signer's corner ({cx}, {cy}) of {x},{y} {w}x{h}\n{string.Join("\n", places)}");
            }
        }
        Assert.True(widths[1] > widths[0] * 1.1, $"one step larger: {widths[0]} px, then {widths[1]} px");
    }

    private static double Number(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"signer at (-?\d+),(-?\d+) (\d+)x(\d+) in")]
    private static partial Regex Place();

    /// <summary>The mean difference per channel between two screenshots within a rectangle given in fractions of the window.</summary>
    private static double Difference(Screenshot a, Screenshot b, double left, double right, double top, double bottom)
    {
        double sum = 0;
        var count = 0;
        for (var y = (int)(a.Height * top); y < (int)(a.Height * bottom); y++)
            for (var x = (int)(a.Width * left); x < (int)(a.Width * right); x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                count += 3;
            }
        return sum / count;
    }

    /// <summary>Sign language chosen and its videos fetched at the start screen, then the storm spread's left page tracked.</summary>
    private static WindowSteps SignLanguageOnSpreadThree(double distance = 0.5) => new WindowSteps()
        .Wait(1)
        .Click("LanguageButton")
        .Wait(0.5)
        .Click("수어")
        .Wait(1)
        .Click("YesButton")
        .UntilLog("a.mp4", 30)
        .Wait(1)
        .Click("Whale")
        .UntilLog("tracker started", 60)
        .Click("Warning1OK")
        .Click("Warning2OK")
        .LookAtPage("c-1", distance, 30)
        .UntilStatus("c-1", "tracked", 30);
}
