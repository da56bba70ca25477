using System.Buffers.Binary;
using System.Globalization;
using System.Text.RegularExpressions;
using Pelko.Desktop.Tests.Host;

namespace Pelko.Desktop.Tests.Scenery;

/// <summary>The storm spread's knife game on the virtual desk, in the real window, heard through the recording.</summary>
[Collection("Window")]
[Trait("Kind", "Window")]
public sealed partial class KnifeGameWindowTests
{
    [Fact]
    public void KnivesAreDrawnOneByOneUntilPelkoJumpsScreamingAndTheGameStartsAgainWhenTheReaderComesBack()
    {
        using var run = new WindowRun();
        var wav = Path.Combine(run.Folder, "storm.wav");
        var before = Path.Combine(run.Folder, "before.png");
        var drawn = Path.Combine(run.Folder, "drawn.png");
        // Front knives first, so a drawn one never stands between the camera and the next.
        // The waits log every frame's time: a busy machine's frames are long, and the people leave at the first after their time.
        var steps = new WindowSteps()
            .Wait(1)
            .Click("Warning1OK")
            .Wait(0.5)
            .Click("Warning2OK")
            .LookAtPage("c-1", 0.42, 15)
            // The tracker takes the pages' features first: long on a busy machine.
            .UntilStatus("c-1", "tracked", 60)
            .UntilLog("knife game: a new game", 5)
            .Wait(1)
            .Screenshot(before)
            .Touch("Knife 7")
            // Refused while the first draw is resolving.
            .Touch("Knife 6")
            .Wait(1)
            .Screenshot(drawn)
            .Wait(3.2);
        foreach (var k in new[] { 7, 6, 8, 5, 1, 4, 2, 3 }) steps.Touch($"Knife {k}").LogFrames(4.2);
        steps.LogFrames(5.5)
            .TurnToSpread(4)
            .Wait(3)
            .TurnToSpread(3)
            // The second game: the tracker finds the page again first.
            .UntilLogCount("knife game: a new game", 2, 60)
            .Wait(1);
        var (exit, output) = run.Run(steps, "--scene", "ARScene", "--record-audio", wav);

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var lines = File.ReadAllLines(run.LogFile);
        var log = lines.Where(l => !l.Contains("script: ", StringComparison.Ordinal)).ToArray();
        var frames = lines.Where(l => l.EndsWith("script: frame", StringComparison.Ordinal)).Select(Time).ToArray();
        var recordedFrom = Time(lines.First(l => l.Contains("recording sound to ", StringComparison.Ordinal)));
        var games = Enumerable.Range(0, log.Length).Where(i => log[i].Contains("knife game: a new game")).ToList();
        Assert.Equal(2, games.Count);
        var firstGame = log[games[0]..games[1]];
        var drawnKnives = firstGame.Where(l => l.Contains("knife game: Knife ")).ToList();
        Assert.Contains("knife game: Knife 7 drawn (1)", drawnKnives[0]);
        // The knife touched while the first was resolving was refused; the next draw came after the person changed.
        Assert.True(drawnKnives.Count == 1 || Time(drawnKnives[1]) - Time(drawnKnives[0]) > 4, "a knife was drawn while the first was resolving");

        // Each miss shows another person; the game ends with Pelko picked (or the eighth knife), and five seconds later the people go.
        var shown = firstGame.Where(l => l.Contains("knife game: person ")).Select(l => PersonPattern().Match(l).Groups[1].Value).ToList();
        for (var i = 1; i < shown.Count; i++) Assert.NotEqual(shown[i - 1], shown[i]);
        Assert.Equal(drawnKnives.Count, shown.Count);
        Assert.True(drawnKnives.Count == 8 || shown[^1] == "3", $"the game ended neither at the eighth knife nor with Pelko shown: {string.Join(",", shown)}");
        var picked = Time(firstGame.Single(l => l.Contains("knife game: Pelko picked")));
        var leave = Time(firstGame.Single(l => l.Contains("knife game: the people leave")));
        // The log's times are rounded to the millisecond: the first frame surely past the five seconds.
        var due = frames.FirstOrDefault(t => t >= picked + 5 + 0.001, double.NaN);
        Assert.InRange(leave, picked + 4.9, due + 0.001);
        Assert.Contains(log[games[1]..], l => l.Contains("knife game: person "));

        // Pelko's scream: the loudest moment of the run comes just after the pick.
        var loudness = Loudness(wav);
        // The recording starts with the first frame: its times are the app's less that frame's.
        var pickedInRecording = picked - recordedFrom;
        var screamWindow = loudness.Where(x => x.Time >= pickedInRecording - 0.3 && x.Time < pickedInRecording + 1.5).Max(x => x.Level);
        var earlier = loudness.Where(x => x.Time >= pickedInRecording - 4 && x.Time < pickedInRecording - 0.3).Select(x => x.Level).Order().ToList();
        Assert.True(screamWindow > 2 * earlier[earlier.Count / 2], $"no scream after the pick: {screamWindow} against {earlier[earlier.Count / 2]}");

        // The drawn knife changed the picture where it was touched. Elsewhere the spread moves by itself (the people,
        // the desk camera's shake), so the whole picture's change says nothing of the knife.
        var touched = TouchedPattern().Match(lines.First(l => l.Contains("script: touched Knife 7 at ", StringComparison.Ordinal)));
        var change = Change(Screenshot.Read(before), Screenshot.Read(drawn), int.Parse(touched.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(touched.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.True(change > 12, $"the drawn knife left the picture where it was touched as it was ({change:F1} levels)");
    }

    /// <summary>The mean change of red and green within 48 pixels of (x, y): about 29 levels as the knife is drawn, 3 without.</summary>
    private static double Change(Screenshot a, Screenshot b, int x, int y)
    {
        const int reach = 48;
        double sum = 0;
        var count = 0;
        for (var row = Math.Max(0, y - reach); row < Math.Min(a.Height, y + reach); row++)
            for (var column = Math.Max(0, x - reach); column < Math.Min(a.Width, x + reach); column++)
            {
                var (p, q) = (a.Pixels[row * a.Width + column], b.Pixels[row * a.Width + column]);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G);
                count++;
            }
        return sum / count;
    }

    [Fact]
    public void EveryKnifeCanBeTouchedByNameFromEveryReadingAngle()
    {
        using var run = new WindowRun();
        var angles = new[] { 15, 30, 45 };
        // The page is lost and found again at each angle, so the touches aim at where the tracker sees it from there.
        var steps = new WindowSteps().UntilLog("size multi", 30).Click("Warning1OK").Click("Warning2OK");
        foreach (var tilt in angles)
        {
            steps.LookAway().UntilStatus("c-1", "no-pose", 30).LookAtPage("c-1", 0.42, tilt).UntilStatus("c-1", "tracked", 60);
            for (var k = 1; k <= 8; k++) steps.Touch($"Knife {k}");
        }
        var (exit, output) = run.Run(steps, "--scene", "ARScene");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var log = File.ReadAllLines(run.LogFile);
        Assert.DoesNotContain(log, l => l.Contains(" is behind ", StringComparison.Ordinal));
        Assert.Equal(24, log.Count(l => l.Contains("script: touch \"Knife ", StringComparison.Ordinal)));
        Assert.Contains(log, l => l.Contains("knife game: Knife ", StringComparison.Ordinal) && l.Contains(" drawn (1)", StringComparison.Ordinal));
    }

    private static double Time(string line) => double.Parse(line.TrimStart().Split(' ', 2)[0], CultureInfo.InvariantCulture);

    /// <summary>The recording's loudness (RMS of the left channel) in tenths of a second.</summary>
    private static List<(double Time, double Level)> Loudness(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        var frames = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)) / 4;
        var window = rate / 10;
        var levels = new List<(double, double)>();
        for (var start = 0; start + window <= frames; start += window)
        {
            double energy = 0;
            for (var i = start; i < start + window; i++)
            {
                double left = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 4));
                energy += left * left;
            }
            levels.Add(((double)start / rate, Math.Sqrt(energy / window)));
        }
        return levels;
    }

    [GeneratedRegex(@"person (\d) shown")]
    private static partial Regex PersonPattern();

    [GeneratedRegex(@"touched Knife 7 at (\d+) (\d+)")]
    private static partial Regex TouchedPattern();
}
