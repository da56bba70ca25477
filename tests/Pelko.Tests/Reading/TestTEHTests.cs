/*
 * Checks how a page's tracking handler turns status changes into found, lost or silence. Every
 * test builds its own AR scene, sends statuses through a target's SetStatus and judges the handler
 * mostly by the log lines written since a Mark. The order of calls matters, since a first
 * notification is treated differently from later ones.
 */
using Pelko.Engine.Tracking;
using Pelko.Tests.Languages;
using Pelko.Tracking;
using static Pelko.Engine.Tracking.TrackingStatus;
using Filter = Pelko.Tracking.TestTEH.TrackingStatusFilter;

namespace Pelko.Tests.Reading;

/// <summary>
/// Sharing a collection with other tests that choose a language keeps xUnit from running them in
/// parallel with these.
/// </summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class TestTEHTests
{
    /// <summary>After a first notification to <paramref name="from"/>, a change to <paramref name="to"/>: found, lost or nothing.</summary>
    [Theory]
    [InlineData(Filter.Tracked_ExtendedTracked_Limited, Limited, Tracked, "")]
    [InlineData(Filter.Tracked_ExtendedTracked_Limited, Tracked, ExtendedTracked, "")]
    [InlineData(Filter.Tracked_ExtendedTracked_Limited, Tracked, NoPose, "lost")]
    [InlineData(Filter.Tracked_ExtendedTracked_Limited, NoPose, Limited, "found")]
    [InlineData(Filter.Tracked_ExtendedTracked, Tracked, ExtendedTracked, "")]
    [InlineData(Filter.Tracked_ExtendedTracked, Tracked, Limited, "lost")]
    [InlineData(Filter.Tracked_ExtendedTracked, ExtendedTracked, Detected, "")]
    [InlineData(Filter.Tracked, Tracked, ExtendedTracked, "lost")]
    [InlineData(Filter.Tracked, ExtendedTracked, Detected, "found")]
    [InlineData(Filter.Tracked, Limited, ExtendedTracked, "")]
    [InlineData(Filter.Tracked, Detected, Tracked, "")]
    public void EachFilterDecidesWhichChangesFindOrLoseThePage(Filter filter, TrackingStatus from, TrackingStatus to, string expected)
    {
        using var scene = new ArScene().PastWarnings();
        scene.Find("/Scene 7/Target g-1").GetComponent<TestTEH>()!.StatusFilter = filter;
        scene.Target("g-1").SetStatus(from, StatusDetail.Normal);
        // Marking after the first status leaves its lines out, so only the change itself is
        // judged. With the filter Tracked, going from ExtendedTracked to Detected must log
        // trackab0, which shows that Detected counts as tracked.
        var said = scene.Mark();
        scene.Target("g-1").SetStatus(to, StatusDetail.Normal);
        // These are whole log lines, not parts of them; a change that logged both would be read as
        // found.
        var heard = said().Contains("trackab0") ? "found" : said().Contains("trackable lost") ? "lost" : "";
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void TheFirstNotificationHidesAPageThatDoesNotStartVisibleAndOnlyTheFirst()
    {
        using var scene = new ArScene().PastWarnings();
        var said = scene.Mark();
        scene.Target("h-1").SetStatus(NoPose, StatusDetail.Initializing);
        // The whole list is compared, so the order of the lines counts and an extra line fails the
        // test.
        Assert.Equal(["Trackable h-1 NoPose -- Initializing", "trackable lost", "h-1page disabled", "scene1"], said());
        said = scene.Mark();
        scene.Target("h-1").SetStatus(NoPose, StatusDetail.Normal);
        // The same status again logs only itself: the page is not reported lost a second time.
        Assert.Equal(["Trackable h-1 NoPose -- Normal"], said());

        // h-2 has had no notification yet, so this is its first; a tracked status must find the
        // page without hiding it beforehand.
        said = scene.Mark();
        scene.Target("h-2").SetStatus(Tracked, StatusDetail.Normal);
        Assert.Contains("trackab0", said());
        Assert.DoesNotContain("trackable lost", said());
    }

    [Fact]
    public void AWronglyScaledTargetWritesTheErrorLineOncePerNotification()
    {
        using var scene = new ArScene();
        var target = scene.Target("c-2");
        // Three of these four calls carry WrongScale, yet two error lines are expected. That count
        // fits one line for each change of the detail to WrongScale, made by the first and last
        // calls; the second changes only the status.
        target.SetStatus(Tracked, StatusDetail.WrongScale);
        target.SetStatus(Limited, StatusDetail.WrongScale);
        target.SetStatus(Limited, StatusDetail.Normal);
        target.SetStatus(Limited, StatusDetail.WrongScale);
        var errors = scene.World.Log.Lines.Where(l => l.Level == Pelko.Engine.Core.LogLevel.Error).Select(l => l.Text).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.All(errors, e => Assert.StartsWith("The target c-2 appears to be scaled incorrectly.", e));
    }

    [Fact]
    public void BeforeTheTrackerStartedALostPageIsHiddenWithoutTellingItsScene()
    {
        using var scene = new ArScene(startTracker: false);
        // The page is switched on by hand so that the loss has something to hide; otherwise the
        // last check could pass without the handler doing anything.
        scene.Page("d-1").SetActive(true);
        var said = scene.Mark();
        scene.Target("d-1").SetStatus(NoPose, StatusDetail.Normal);
        // Unlike h-1's first loss above, no page or scene line follows, so the scene was not told.
        Assert.Equal(["Trackable d-1 NoPose -- Normal", "trackable lost"], said());
        Assert.False(scene.Page("d-1").ActiveSelf);
    }
}
