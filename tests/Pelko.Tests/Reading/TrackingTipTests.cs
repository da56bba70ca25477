using Pelko.Engine.Tracking;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>The tracking tip of the generated AR scene, on a manual clock: a few seconds, then a corner button.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class TrackingTipTests
{
    private const string Tip = "/Canvas/Tracking/Chip";
    private const string Button = "/Canvas/Tracking/TipButton";

    [Fact]
    public void TheTipShowsWhenTheReadingFirstTracksThenFoldsIntoTheCornerButtonThatShowsItAgain()
    {
        using var scene = new ArScene().PastWarnings();
        scene.Found("a-1");
        Assert.True(scene.IsShown(Tip));
        Assert.False(scene.IsShown(Button));
        scene.Run(4.8f);
        Assert.True(scene.IsShown(Tip));
        scene.Run(0.3f);
        Assert.False(scene.IsShown(Tip));
        Assert.True(scene.IsShown(Button));

        // Another spread, and a page found again after the search, leave the tip folded.
        scene.Found("b-1");
        scene.Click("/Canvas/ReTrackButton");
        scene.Found("b-2");
        Assert.Equal("Tracking", scene.Panels());
        Assert.False(scene.IsShown(Tip));
        Assert.True(scene.IsShown(Button));

        scene.Click(Button);
        Assert.True(scene.IsShown(Tip));
        Assert.False(scene.IsShown(Button));
        scene.Run(4.8f);
        Assert.True(scene.IsShown(Tip));
        scene.Run(0.3f);
        Assert.False(scene.IsShown(Tip));
    }

    [Fact]
    public void PoorTrackingShowsTheTipOnceEachTimeItBecomesPoor()
    {
        using var scene = new ArScene().PastWarnings();
        scene.Found("c-1");
        scene.Run(5.2f);
        Assert.False(scene.IsShown(Tip));

        // The facing page still tracked: not poor.
        scene.Found("c-2");
        scene.Found("c-1", TrackingStatus.Limited);
        Assert.False(scene.IsShown(Tip));

        scene.Lost("c-2");
        Assert.True(scene.IsShown(Tip));
        scene.Run(5.2f);
        // Still poor: it stays folded until tracking recovers and fails again.
        Assert.False(scene.IsShown(Tip));
        scene.Found("c-1");
        scene.Run(1);
        Assert.False(scene.IsShown(Tip));
        scene.Found("c-1", TrackingStatus.Limited);
        Assert.True(scene.IsShown(Tip));
        Assert.Contains("tracking tip folded", scene.LogLines);
    }
}
