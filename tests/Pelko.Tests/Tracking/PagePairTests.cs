/*
 * Checks how tracking reports become shown, hidden and destroyed pages. Most tests build a
 * PairFixture, pass the warnings by OnWarning2Click and then set target statuses; the feed carries
 * each change to the page's handler, which reports to the NBController. The controller lists found
 * pages, shows one spread at a time and loads the facing page hidden. The results are read from
 * the templates under each handler, the controller's phase and list, and the log.
 */
using System.Numerics;
using Pelko.Book;
using Pelko.Engine.Assets;
using Pelko.Engine.Audio;
using Pelko.Engine.Core;
using Pelko.Engine.Tracking;
using Pelko.InputAudio;
using Pelko.Reading;
using Pelko.Tests.Languages;
using Pelko.Tracking;
using static Pelko.Engine.Tracking.TrackingStatus;

namespace Pelko.Tests.Tracking;

// The page-pair controller and triggers keep class-wide references, and labels follow the run-wide language.
[Collection(LanguageChoiceCollection.Name)]
public sealed class PagePairTests
{
    /// <summary>
    /// The letter comes from the target, in either case, and the side from the handler's name
    /// alone. "Left page x" holds no 1 and so gives side 2, even with target b-1. An empty target
    /// has no letter and gives null.
    /// </summary>
    [Theory]
    [InlineData("b-1", "Target b-1", "Pages/PB_1")]
    [InlineData("B-1", "Target B-1", "Pages/PB_1")]
    [InlineData("b-2", "Target b-2", "Pages/PB_2")]
    [InlineData("b-1", "Left page x", "Pages/PB_2")]
    [InlineData("j", "Page 1", "Pages/PJ_1")]
    [InlineData("", "Page 1", null)]
    public void TheTemplatePathIsTheTargetsFirstLetterAndTheHandlersSideDigit(string target, string handler, string? path) =>
        Assert.Equal(path, PageTemplateNames.For(target, handler));

    [Fact]
    public void EveryStatusIsFoundOrLostAndOnlyTheLossOfATrackedPageWritesItsLine()
    {
        using var pair = new PairFixture();
        // The log already holds lines from loading, so only what follows this count is compared.
        var start = pair.World.Log.Lines.Count();

        // Limited counts as lost, just as NoPose does, so neither puts the page in the list.
        pair.Status("a-1", Limited);
        pair.Status("a-1", NoPose);
        Assert.Empty(pair.Controller.Tracked);
        pair.Status("a-1", Detected);
        pair.Status("a-1", Tracked);
        pair.Status("a-1", ExtendedTracked);
        // Three found reports in a row leave one entry, so finding a listed page again must not
        // add it twice.
        Assert.Equal([pair.Handler("a-1")], pair.Controller.Tracked);
        pair.Status("a-1", Tracked);
        pair.Status("a-1", NoPose);

        // Seven statuses give eight lines: one lostTarget for each of the first two, four found
        // lines, and two for the last loss, since the page was tracked by then.
        Assert.Empty(pair.Controller.Tracked);
        Assert.Equal(
            ["lostTarget a-1", "lostTarget a-1", "Trackable a-1 found", "Trackable a-1 found", "Trackable a-1 found", "Trackable a-1 found", "Trackable a-1 lost", "lostTarget a-1"],
            pair.LogSince(start).Where(l => l.StartsWith("Trackable") || l.StartsWith("lost")));
    }

    [Fact]
    public void TheOtherHandlerKeepsItsReportsToItselfAndOnlyWritesItsLostLine()
    {
        using var pair = new PairFixture();
        // Shares the target name a-1 with the fixture's page but has no status feed, so the
        // handler is called by hand below.
        var page = pair.World.CreateObject("Dravo a-1");
        page.AddComponent<ImageTarget>().targetName = "a-1";
        var dravo = page.AddComponent<DravoTEH>();
        pair.Headless.Step();
        var start = pair.World.Log.Lines.Count();

        // The arguments are the previous status and then the new one. Being found writes nothing,
        // so the single line expected comes from the loss.
        dravo.OnTrackableStateChanged(NoPose, Tracked);
        dravo.OnTrackableStateChanged(Tracked, NoPose);

        Assert.Equal(["lostDravo a-1"], pair.LogSince(start));
        Assert.Empty(pair.Controller.Tracked);
        Assert.Null(dravo.Page);
    }

    [Fact]
    public void PagesFoundBeforeTheWarningsAreListedAndShownOnceTheyAreConfirmed()
    {
        using var pair = new PairFixture();
        pair.Status("a-2", Tracked);
        // A page found during the warnings is only remembered; no template is loaded until they
        // are confirmed.
        Assert.Empty(pair.Pages("a-2"));
        Assert.Equal(NBController.Phase.Warning1, pair.Controller.CurrentPhase);

        pair.Controller.OnWarning1Click();
        Assert.Null(pair.World.FindActive("Warning1"));
        Assert.NotNull(pair.World.FindActive("Warning2"));
        pair.Controller.OnWarning2Click();
        pair.Headless.Step();

        // Searching is passed over, because a page was already in the list when the second warning
        // was confirmed.
        Assert.Equal(NBController.Phase.Tracked, pair.Controller.CurrentPhase);
        Assert.NotNull(pair.World.FindActive("Tracking"));
        // Shown from the right page's handler: its own template active, the facing one loaded hidden.
        Assert.Equal([("PA_2", true)], pair.Pages("a-2"));
        Assert.Equal([("PA_1", false)], pair.Pages("a-1"));
    }

    [Fact]
    public void ConfirmingWithNothingFoundSearchesAndTheTrackedPhaseFollowsOnlyItsOperations()
    {
        using var pair = new PairFixture();
        // Has no effect during a warning, so tracking cannot skip the confirmation.
        pair.Controller.OnTrackedOn();
        Assert.Equal(NBController.Phase.Warning1, pair.Controller.CurrentPhase);
        // Works from the first warning too; other tests use this as a short way past both.
        pair.Controller.OnWarning2Click();
        Assert.Equal(NBController.Phase.Searching, pair.Controller.CurrentPhase);
        Assert.NotNull(pair.World.FindActive("Searching"));
        Assert.NotNull(pair.World.FindActive("Info"));

        pair.Status("b-1", Tracked);
        // A found page shows its template but leaves the phase alone; only OnTrackedOn moves it.
        Assert.Equal(NBController.Phase.Searching, pair.Controller.CurrentPhase);
        pair.Controller.OnTrackedOn();
        Assert.Equal(NBController.Phase.Tracked, pair.Controller.CurrentPhase);
        pair.Controller.OnTrackedOff();
        // The second call finds the phase already at Searching and must leave it there.
        pair.Controller.OnTrackedOff();
        Assert.Equal(NBController.Phase.Searching, pair.Controller.CurrentPhase);
        pair.Controller.OnWarning1Click();
        Assert.Equal(NBController.Phase.Warning2, pair.Controller.CurrentPhase);
    }

    [Fact]
    public void TheSpreadFoundFirstIsShownAndTheNextTakesOverWhenItIsLost()
    {
        using var pair = new PairFixture();
        pair.Controller.OnWarning2Click();
        pair.Status("a-1", Tracked);
        pair.Status("a-2", Tracked);
        // Found while spread a is shown, so b only waits in the list and loads nothing yet.
        pair.Status("b-1", Tracked);

        Assert.Equal([("PA_1", true)], pair.Pages("a-1"));
        Assert.Equal([("PA_2", true)], pair.Pages("a-2"));
        Assert.Empty(pair.Pages("b-1"));

        // One page of the shown spread lost: only that page hides.
        pair.Status("a-1", NoPose);
        Assert.Equal([("PA_1", false)], pair.Pages("a-1"));
        Assert.Equal([("PA_2", true)], pair.Pages("a-2"));

        // Its last page lost: both destroyed, and b is shown with its facing page loaded hidden.
        var start = pair.World.Log.Lines.Count();
        // With a-2 gone, no page of spread a is left in the list, which is what frees its
        // templates and lets b take over.
        pair.Status("a-2", NoPose);
        Assert.Empty(pair.Pages("a-1"));
        Assert.Empty(pair.Pages("a-2"));
        Assert.Equal([("PB_1", true)], pair.Pages("b-1"));
        Assert.Equal([("PB_2", false)], pair.Pages("b-2"));
        Assert.Contains("page destroyed: Target a-1", pair.LogSince(start));
        Assert.Contains("page destroyed: Target a-2", pair.LogSince(start));
        Assert.Contains("page created: Target b-1", pair.LogSince(start));
        Assert.Equal([pair.Handler("b-1")], pair.Controller.Tracked);
    }

    [Fact]
    public void AFacingPageFoundLaterIsShownWithoutLoadingItAgain()
    {
        using var pair = new PairFixture();
        pair.Controller.OnWarning2Click();
        // Shows PB_2 and loads the facing PB_1 hidden, so the reports for b-1 only have to switch
        // it on.
        pair.Status("b-2", Tracked);
        pair.Status("b-1", Detected);
        pair.Status("b-1", Tracked);
        // b-1 still holds the spread, so PB_2 is hidden and shown again. A second load would
        // appear as a duplicate in the lists below.
        pair.Status("b-2", Limited);
        pair.Status("b-2", Tracked);

        Assert.Equal([("PB_1", true)], pair.Pages("b-1"));
        Assert.Equal([("PB_2", true)], pair.Pages("b-2"));
    }

    [Fact]
    public void ALostReportForAPageNeverShownChangesNothing()
    {
        using var pair = new PairFixture();
        // Reported with nothing listed and a warning still up; the later report names a page of a
        // spread that is not shown. Neither may touch the list or the pages.
        pair.Controller.OnLost(pair.Handler("a-1"));
        pair.Controller.OnWarning2Click();
        pair.Status("a-1", Tracked);
        pair.Controller.OnLost(pair.Handler("b-2"));

        Assert.Equal([("PA_1", true)], pair.Pages("a-1"));
        Assert.Equal([pair.Handler("a-1")], pair.Controller.Tracked);
        // The pair page exists only while the spread is loaded: b never was, while a-2 has one
        // although it was not found itself.
        Assert.Null(pair.Handler("b-2").GetPairPage());
        Assert.NotNull(pair.Handler("a-2").GetPairPage());
    }

    [Fact]
    public void AMissingTemplateIsOneErrorLineAndTheOtherPageStillShows()
    {
        using var pair = new PairFixture("PB_2");
        pair.Controller.OnWarning2Click();
        pair.Status("b-1", Tracked);
        pair.Status("b-2", Tracked);

        Assert.Equal([("PB_1", true)], pair.Pages("b-1"));
        Assert.Empty(pair.Pages("b-2"));
        // PB_2 is needed twice, as the page facing b-1 and again when b-2 is found, yet one error
        // line is allowed.
        Assert.Single(pair.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Pages/PB_2"));
        // Losing both pages must also work when one of them has no template to destroy.
        pair.Status("b-1", NoPose);
        pair.Status("b-2", NoPose);
        Assert.Empty(pair.Pages("b-1"));
    }

    [Fact]
    public void TheAdaptedPageKeepsOnlyTheTriggersOfItsOwnLanguagesEachTimeItIsShown()
    {
        using var pair = new PairFixture();
        pair.Controller.OnWarning2Click();
        // The loss at the end of each round destroys the page, so the second round checks a newly
        // made one and not leftover state.
        for (var time = 0; time < 2; time++)
        {
            pair.Status("a-1", Tracked);
            var page = pair.Handler("a-1").Page!.SceneObject;
            // The marker is inactive in the template, so it must have been switched on when the
            // page was shown.
            Assert.True(page.Transform.Find("Japanese")!.SceneObject.ActiveSelf);
            Assert.Equal([true, false, false], new[] { "ko", "en", "es" }.Select(l => page.Transform.Find("Speaker " + l)!.SceneObject.ActiveSelf));
            Assert.False(page.Transform.Find("Panel en")!.SceneObject.ActiveSelf);
            Assert.False(page.Transform.Find("Panel es")!.SceneObject.ActiveSelf);
            pair.Status("a-1", NoPose);
        }
        // The page without a marker is shown as it is.
        pair.Status("a-2", Tracked);
        Assert.True(pair.Handler("a-2").Page!.SceneObject.Transform.Find("Voice PA_2")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheScenesRecordCollectsTriggersOnceKeepsItsSidesAndEndsInactive()
    {
        using var pair = new PairFixture();
        var record = pair.Record('a');
        Assert.Equal(1, record.SceneNumber);
        Assert.Equal(1f, record.CurrentBgmVolume);
        pair.Controller.OnWarning2Click();
        pair.Status("a-1", Tracked);
        // The three speakers of PA_1. The facing PA_2 lists no audio players and adds none.
        Assert.Equal(3, record.AudioPlayers.Count);
        // Passes all three again plus a repeat of the first; the count must stay at 3.
        record.AddAudios([.. record.AudioPlayers, record.AudioPlayers[0]]);
        Assert.Equal(3, record.AudioPlayers.Count);

        // The triggers of a page made again are new ones: the list only grows.
        pair.Status("a-1", NoPose);
        Assert.False(record.IsLeftActive || record.IsRightActive);
        pair.Status("a-1", Tracked);
        // 3 from the destroyed page and 3 from the new one, so the list can hold triggers that no
        // longer exist.
        Assert.Equal(6, record.AudioPlayers.Count);

        // Made by hand so that the sides can be switched without tracking reports.
        var left = pair.World.CreateObject("left").AddComponent<PageController>();
        var right = pair.World.CreateObject("right").AddComponent<PageController>();
        record.OnActive(true, left);
        Assert.Same(left, record.CurrentPage);
        record.OnActive(false, right);
        // Activating the right side sets its flag but leaves the left page as the current one.
        Assert.Same(left, record.CurrentPage);
        Assert.True(record.IsLeftActive && record.IsRightActive);
        record.OnDeactive(true);
        Assert.Equal((false, true), (record.IsLeftActive, record.IsRightActive));
    }

    [Fact]
    public void ATouchedVoicePlaysOnTheEffectChannelWithTheRipple()
    {
        using var pair = new PairFixture();
        pair.Controller.OnWarning2Click();
        pair.Status("b-1", Tracked);
        pair.Audio.SetClips([pair.World.Content.Load<AudioClip>("audio/voice.wav")]);
        var voice = pair.Handler("b-1").Page!.GetComponentInChildren<VoicePlayer>()!;

        voice.onTouchBegan(default, new Vector3(1, 2, 3), 8888);
        voice.onTouchBegan(default, new Vector3(1, 2, 3), 8888);
        ((Touchable)voice).onTouchMoved(default, default, 8888);
        ((Touchable)voice).onTouchEnded(default, default, 8888);

        var effects = pair.World.FindActive("Effects")!.GetComponent<AudioPlayer>()!;
        // No frame runs between the touches, and the second voice joins the first instead of
        // replacing it.
        Assert.Equal(["voice", "voice"], effects.Voices.Select(v => v.Clip.Name));
        // Two touches must leave a single voice on the controller's own player.
        Assert.Single(pair.World.FindActive("BookController")!.GetComponent<AudioPlayer>()!.Voices);
        var ripple = pair.World.FindActive("Ripple")!;
        // At the root of the scene, the ripple stays at the touched point even if the page moves
        // or is destroyed.
        Assert.Null(ripple.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), ripple.Transform.Position);
    }

    [Fact]
    public void TheAdapterPassesStatusChangesNotDetailChanges()
    {
        using var pair = new PairFixture();
        var target = pair.Target("a-1");
        target.SetStatus(Tracked, StatusDetail.Normal);
        var lines = pair.World.Log.Lines.Count();
        target.SetStatus(Tracked, StatusDetail.ExcessiveMotion);
        target.SetStatus(Tracked, StatusDetail.Normal);
        // A found report passed on again would write another "Trackable a-1 found" line, so an
        // unchanged count shows that nothing was passed.
        Assert.Equal(lines, pair.World.Log.Lines.Count());
    }
}
