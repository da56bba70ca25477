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
}
