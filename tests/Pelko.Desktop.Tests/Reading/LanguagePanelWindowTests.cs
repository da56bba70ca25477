using System.Globalization;
using System.Text.RegularExpressions;
using Pelko.Desktop.Tests.Host;

namespace Pelko.Desktop.Tests.Reading;

/// <summary>A reader of a language from the publisher's list, with the sample bucket's German pack, in the real window.</summary>
[Collection("Window")]
[Trait("Kind", "Window")]
public sealed partial class LanguagePanelWindowTests
{
    [Theory]
    [InlineData(1280, 720, 0.55f)]
    [InlineData(640, 360, 0.3f)]
    public void The_text_card_stands_whole_in_the_window_and_made_largest_still_does(int width, int height, float distance)
    {
        using var run = new WindowRun();
        var shots = new[] { "default.png", "largest.png" }.Select(f => Path.Combine(run.Folder, f)).ToArray();
        var (exit, output) = run.Run(new WindowSteps()
            .UntilLog("strings: ", 20)
            .Click("LanguageButton")
            .Click("Deutsch")
            .UntilLog("10.ogg", 30)
            // The language menu closes before the whale can be clicked.
            .WaitFrames(20)
            .Click("Whale")
            // The question whether to fetch the sign videos first.
            .UntilLog("a.mp4")
            .Click("NoButton")
            .UntilLog("tracker started", 60)
            .Click("Warning1OK")
            .Click("Warning2OK")
            .LookAtPage("a-1", Math.Round(distance, 2), 30)
            .UntilStatus("a-1", "tracked", 30)
            .UntilLog("text card at")
            // The tracking tip shows or folds as the page is found, and the card makes room for it or its button.
            .UntilLog("tracking tip")
            .WaitFrames(3)
            .Screenshot(shots[0])
            .Touch("Panel")
            .Touch("Panel")
            .UntilLogCount("text card at", 3)
            .Screenshot(shots[1]), "--size", $"{width}x{height}");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        // Where the card stood when each picture was taken: the last placement before it.
        var lines = File.ReadAllLines(run.LogFile);
        var places = lines.Select(l => Place().Match(l)).Where(m => m.Success).Select(Rect).ToList();
        var atShots = shots.Select(shot =>
        {
            var taken = Array.FindIndex(lines, l => l.Contains("script: screenshot", StringComparison.Ordinal) && l.Contains(shot, StringComparison.Ordinal));
            return Rect(lines.Take(taken).Select(l => Place().Match(l)).Last(m => m.Success));
        }).ToArray();
        var (first, last) = (atShots[0], atShots[1]);
        // Twice the default width, or as wide as the window leaves room for.
        Assert.True(last.W >= Math.Min(2 * first.W - 2, width * 0.9), $"largest {last.W} px against {first.W} px: {string.Join("; ", places)}");
        var margin = 0.025 * Math.Min(width, height) - 1;
        foreach (var ((x, y, w, h), shot) in atShots.Zip(shots))
        {
            Assert.InRange(x, margin, width - margin - w);
            Assert.InRange(y, margin, height - margin - h);
            // What shows there is the card, the German picture's cream paper with its dark letters, in front of the spread.
            var picture = Screenshot.Read(shot);
            var (bright, dark, n) = (0, 0, 0);
            for (var py = (int)(y + h * 0.2); py < y + h * 0.8; py++)
                for (var px = (int)(x + w * 0.1); px < x + w * 0.9; px++)
                {
                    var c = picture.At(px, py);
                    n++;
                    if (c.R > 220 && c.G > 210 && c.B > 180) bright++;
                    if (c.R + c.G + c.B < 300) dark++;
                }
            Assert.True(bright > n * 0.5 && dark > n * 0.01, $"{shot}: {bright} cream and {dark} dark of {n} pixels where the card stands");
        }
    }

    private static (double X, double Y, double W, double H) Rect(Match m) =>
        (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));

    [GeneratedRegex(@"text card at (-?\d+),(-?\d+) (\d+)x(\d+)")]
    private static partial Regex Place();
}
