using Pelko.Desktop.Tests.Host;

namespace Pelko.Desktop.Tests.Rendering;

[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class CausticsDemoWindowTests
{
    // The sand in the 1280x720 window: below the sea floor line, clear of the seaweed.
    private const int Top = 580, Bottom = 710;

    [Fact]
    public void TheCausticsMaterialLightsTheSandAndTheLightMoves()
    {
        using var run = new WindowRun();
        var first = Path.Combine(run.Folder, "first.png");
        var second = Path.Combine(run.Folder, "second.png");
        var (exit, output) = run.Run(new WindowSteps().Wait(0.5).Screenshot(first).Wait(1).Screenshot(second), "--scene", "CausticsDemo");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("ERROR", File.ReadAllText(run.LogFile));
        var (a, b) = (Screenshot.Read(first), Screenshot.Read(second));
        // The plain sand is (232, 200, 138) and its shells stay below 205 in blue: whiter pixels are the added light.
        Assert.True(SandShare(a.Width, (x, y) => a.At(x, y) is { R: > 235, B: > 215 }) > 0.02, "no caustics light on the sand");
        Assert.True(SandShare(a.Width, (x, y) => Difference(a.At(x, y), b.At(x, y)) > 30) > 0.05, "the caustics on the sand did not move");
    }

    /// <summary>The share of the sand's pixels for which <paramref name="holds"/> is true.</summary>
    private static double SandShare(int width, Func<int, int, bool> holds)
    {
        var count = 0;
        for (var y = Top; y < Bottom; y++)
            for (var x = 0; x < width; x++)
                if (holds(x, y)) count++;
        return count / (double)(width * (Bottom - Top));
    }

    private static int Difference(Raylib_cs.Color a, Raylib_cs.Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
