/*
 * Checks the frame figures in both places they appear: the JSON file named by --frame-stats and
 * the band that F3 draws. One run produces everything, with a screenshot on each side of the key
 * press; the JSON and the log are read once the run has ended, and CornerDiffers compares the two
 * pictures.
 */
using System.Text.Json;
using Pelko.Engine.Input;

namespace Pelko.Desktop.Tests.Host;

[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class FrameStatsWindowTests
{
    [Fact]
    public void FrameStatsWritesTheRunsWorkTimeAndF3ShowsIt()
    {
        using var run = new WindowRun();
        var stats = Path.Combine(run.Folder, "frames.json");
        var plain = Path.Combine(run.Folder, "plain.png");
        var shown = Path.Combine(run.Folder, "shown.png");
        var (exit, output) = run.Run(new WindowSteps()
            // Past the warm-up frames, which the run's figures leave out, however slow the frames are.
            .WaitFrames(60)
            .Screenshot(plain)
            .Press(Key.F3)
            .Wait(0.2)
            .Screenshot(shown), "--scene", "Demo", "--frame-stats", stats);

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        using var json = JsonDocument.Parse(File.ReadAllText(stats));
        var root = json.RootElement;
        Assert.Equal("Demo", root.GetProperty("scene").GetString());
        Assert.True(root.GetProperty("frames").GetInt32() > 0);
        var median = root.GetProperty("medianMs").GetDouble();
        Assert.InRange(median, 0.01, 1000);
        // Equality is allowed, since the two figures coincide when the frames take equally long.
        Assert.True(root.GetProperty("p99Ms").GetDouble() >= median);
        Assert.Contains("frame work ", File.ReadAllText(run.LogFile));
        // The figures' band sits bottom left: that corner changes once F3 is pressed.
        Assert.True(CornerDiffers(plain, shown), "F3 drew nothing in the bottom left corner");
    }

    private static bool CornerDiffers(string before, string after)
    {
        var a = Screenshot.Read(before);
        var b = Screenshot.Read(after);
        var changed = 0;
        // The strip is 28 rows by 290 columns, 8120 pixels, placed from the first picture's
        // height; both pictures must be the same size for the coordinates to match.
        for (var y = a.Height - 36; y < a.Height - 8; y++)
            for (var x = 10; x < 300; x++)
                if (!a.At(x, y).Equals(b.At(x, y))) changed++;
        return changed > 500;
    }
}
