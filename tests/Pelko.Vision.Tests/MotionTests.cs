using System.Numerics;
using Pelko.Desk;
using Pelko.Desk.Motion;
using Pelko.Desk.Synthetic;

namespace Pelko.Vision.Tests;

/// <summary>
/// Turning and sweeping on the virtual desk with the book's printed pages: no frame may show a page's pose on paper
/// that is not its own, and the pages in view after the motion are found. The benchmark runs many more seeds.
/// </summary>
public sealed class MotionTests(MotionTests.Desk desk) : IClassFixture<MotionTests.Desk>
{
    public sealed class Desk : IDisposable
    {
        internal DeskMotion Motion { get; } = new();

        public void Dispose() => Motion.Dispose();
    }

    public static TheoryData<string, int, int, int> Sequences => new()
    {
        // Fast jumps across the book, at the usual pace and flicked over in three frames.
        { nameof(MotionKind.Jump), 1, 1, 3 },
        { nameof(MotionKind.Jump), 2, 2, 7 },
        { nameof(MotionKind.Jump), 3, 10, 1 },
        { nameof(MotionKind.Flick), 4, 0, 0 },
        { nameof(MotionKind.Flick), 5, 9, 8 },
        { nameof(MotionKind.Turn), 6, 0, 0 },
        { nameof(MotionKind.Sweep), 7, 0, 0 },
        { nameof(MotionKind.Sweep), 8, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void NoFrameShowsAPageOnPaperThatIsNotItsOwnAndThePagesInViewAreFound(string kind, int seed, int from, int to)
    {
        var outcome = desk.Motion.Run(Enum.Parse<MotionKind>(kind), seed, from == 0 ? null : (from, to));

        Assert.True(outcome.WrongFrames == 0, outcome.ToString());
        Assert.True(outcome.NotFound == 0, $"{outcome}: {outcome.NotFound} pages in view not found");
    }

    private static readonly (CameraSpot From, CameraSpot To)[] JumpSpots =
    [
        // To the facing page, near enough that the page left goes out of view, or with the page left half in view
        // where the new one's border and text box lie where its own were.
        (new("a-1", 0.25f), new("a-2", 0.25f)),
        (new("c-2", 0.3f, 20), new("c-1", 0.3f)),
        (new("h-1", 0.5f, 30), new("h-2", 0.3f)),
        // Nearer and tilted over the same page, and across it so part of the page leaves the view.
        (new("b-1", 0.45f), new("b-1", 0.22f, 35)),
        (new("d-2", 0.3f), new("d-2", 0.3f, 0, 0.09f, 0.05f)),
        (new("f-1", 0.25f), new("f-1", 0.25f, 0, 0.05f)),
        // From bare desk onto a page (both pages in view), and from a page to bare desk.
        (new(null), new("e-1", 0.35f, 15)),
        (new("g-2", 0.35f), new(null)),
    ];

    public static TheoryData<CameraSpot, CameraSpot, bool> Jumps()
    {
        var data = new TheoryData<CameraSpot, CameraSpot, bool>();
        foreach (var (from, to) in JumpSpots)
        {
            data.Add(from, to, true);
            data.Add(from, to, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Jumps))]
    public void AfterTheCameraJumpsThePagesInViewHaveTheirPoseWithinTwoFramesAndNoPieceStaysBehind(CameraSpot from, CameraSpot to, bool handHeld)
    {
        var outcome = desk.Motion.Jump(from, to, handHeld);

        Assert.True(outcome.FramesToSettle is <= 2, outcome.ToString());
        Assert.True(outcome.StaleFrames == 0, outcome.ToString());
    }

    /// <summary>
    /// Steep views of spread 4 as the leaves turn there from spread 1: the seed sets the moments a busy tracker takes
    /// frames at (now and then one to three are missed), so a page can be found while the turning leaf still hides
    /// part of it, or on the leaf as it comes down. Such a page was once placed narrower than its paper and followed
    /// there while its picture's bands still correlated with it, "Tracked" for as long as it stayed in view.
    /// </summary>
    public static TheoryData<float, int> SteepTurns => new()
    {
        // The right page found half under the leaf.
        { 55, 19 },
        // The left page found on the leaf coming down.
        { 60, 23 },
        // Pages found on the open spread.
        { 58, 7 },
        { 64, 12 },
    };

    [Theory]
    [MemberData(nameof(SteepTurns))]
    public void APageFoundWhileALeafTurnsOverItIsOnItsWholePaperSoonAfterTheLeafLiesFlat(float tilt, int seed)
    {
        var d = desk.Motion.Desk;
        var random = new Random(seed);
        d.Open(1);
        d.Conditions = new DeskConditions();
        var camera = new DeskCamera();
        using var tracker = new TargetTracker(desk.Motion.Database, desk.Motion.Intrinsics);
        var times = new double[60];
        for (var f = 1; f < times.Length; f++)
        {
            times[f] = times[f - 1] + (random.Next(3) == 0 ? 0.033 * (2 + random.Next(3)) : 0.033) + 0.01 * random.NextDouble();
        }
        TimeSpan? flatSince = null;
        var wrong = new List<string>();
        for (var f = 0; f < times.Length; f++)
        {
            var now = TimeSpan.FromSeconds(times[f]);
            if (f == 10)
            {
                d.TurnTo(4, now - TimeSpan.FromSeconds(0.03 * random.NextDouble()));
                camera.LookAtPoint(d.PagePlacement("d-1")!.Value.Centre, 0.45f, tilt);
            }
            using var picture = d.Render(camera, now);
            var results = tracker.Process(SyntheticPage.ToFrame(picture, now));
            var (flat, turning) = d.Lying(now);
            flatSince ??= f > 10 && turning is null ? now : null;
            // A drift check and the search after it, with frames missed: half a second.
            if (now - flatSince < TimeSpan.FromSeconds(0.5) || flatSince is null)
            {
                continue;
            }
            foreach (var t in results.Targets)
            {
                var truth = d.Corners(camera, t.Target.Name)!;
                // A followed page's corners lie within a pixel or two of the paper's.
                var off = Enumerable.Range(0, 4).Max(i => Vector2.Distance(truth[i], t.Corners[i]));
                if (!flat.Contains(t.Target.Name) || off > 10)
                {
                    wrong.Add($"frame {f}: {t.Target.Name} {t.Status} {off:0} px off");
                }
            }
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong.Take(5)));
    }
}
