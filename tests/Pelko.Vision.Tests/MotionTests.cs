using Pelko.Desk.Motion;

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
}
