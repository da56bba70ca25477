/*
 * Plays a reader's session against BookController: pages are found and lost through a fake
 * tracker, buttons are clicked, and the panels, music, voice, timelines and log lines are compared
 * with what should follow. Each test builds its own ArScene, whose helpers run a frame after each
 * action, so the assertions see the settled result. Tests about pages mostly go through
 * PastWarnings first, because a warning panel otherwise stays in front. A page's letter gives its
 * scene, so b-1 and b-2 belong to Scene 2. Mark has to be taken before the action whose log lines
 * are wanted.
 */
using Pelko.Engine.Animation;
using Pelko.Engine.Tracking;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Reading;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>
/// Building an ArScene overwrites the static language state, so these tests must not run beside
/// others that read or set it.
/// </summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class BookControllerTests
{
    [Fact]
    public void TheWarningsComeFirstThenSearchingAndTracking()
    {
        using var scene = new ArScene();
        Assert.Equal("Warning1", scene.Panels());
        // The expected text comes from the lookup with an explicit code, so rewording the sentence
        // does not break this test, but showing another language does.
        Assert.Equal(Base.LanguageGetter.GetLanguage(Base.LanguageGetter.Sentence.UI_WARN_1, LanguageCode.Korean), scene.Text("/Canvas/Warning1/Card/Text"));
        Assert.Contains("size multi: 1.8636146", scene.LogLines);
        Assert.Contains("auto focus set", scene.LogLines);
        // Compares the whole list, so asking for the focus mode a second time would fail as well.
        Assert.Equal([Pelko.Platform.ArFocusMode.ContinuousAuto], scene.Tracker.FocusAsked);

        scene.Click("/Canvas/Warning1/Card/Warning1OK");
        Assert.Equal("Warning2", scene.Panels());
        scene.Click("/Canvas/Warning2/Card/Warning2OK");
        Assert.Equal("Searching", scene.Panels());

        scene.Found("d-1");
        Assert.Equal("Tracking", scene.Panels());
        scene.Lost("d-1");
        Assert.Equal("Searching", scene.Panels());

        scene.Click("/Canvas/ReTrackButton");
        Assert.Equal("Searching", scene.Panels());
        // The order is stops, then starts. One 0.02 s frame after the click both trackers have
        // stopped and neither has restarted; the starts are still 0 because the fixture's own
        // Tracker.Start is not counted here.
        Assert.Equal((1, 1, 0, 0), (scene.Tracker.Positional.Stops, scene.Tracker.Objects.Stops, scene.Tracker.Positional.Starts, scene.Tracker.Objects.Starts));
        // Long enough for the delayed restart, which has to come once for each tracker within
        // these 1.1 s.
        scene.Run(1.1f);
        Assert.Equal((1, 1), (scene.Tracker.Positional.Starts, scene.Tracker.Objects.Starts));
        scene.Found("d-1");
        Assert.Equal("Tracking", scene.Panels());
    }

    [Fact]
    public void AFindDuringTheWarningsPlaysTheSceneButLeavesTheWarningUpAndItsPanelFollowsThem()
    {
        using var scene = new ArScene();
        scene.Found("a-1");
        Assert.Equal("Warning1", scene.Panels());
        // The requested state moves to Tracking while the panel stays on Warning1, so the two can
        // differ until both warnings are confirmed.
        Assert.Equal(BookController.BookState.Tracking, scene.Book.RequestedState);
        Assert.True(scene.Music.IsPlaying);
        Assert.NotEmpty(scene.VoiceClips());

        // The page stays in view, so no new find comes: the scene's panel shows, not the search over it.
        scene.PastWarnings();
        Assert.Equal("Tracking", scene.Panels());
        scene.Found("a-2");
        Assert.Equal("Tracking", scene.Panels());
    }

    /// <summary>Both stand at the foot of the window: the caption bar hid the card's "open pages …" line and more.</summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void TheCaptionBarStandsAboveTheSearchingCardWhileBothShowAndGoesBackAfter(int width, int height)
    {
        using var scene = new ArScene().PastWarnings();
        scene.World.Screen.Width = width;
        scene.World.Screen.Height = height;
        var captions = scene.Find("/Captions").GetComponent<Captions>()!;
        scene.Found("a-1");
        captions.Notify("Un día, una voz le dijo: \"Pelko, ve a la gran ciudad y diles a todos que sean buenos\".", 30);
        scene.Run(0.2f);
        // Measured while the searching card is hidden, as the place the bar has to return to at
        // the end.
        var own = UILayout.ScreenRect(captions.caption!)!.Value;

        scene.Lost("a-1");
        scene.Run(0.2f);

        Assert.Equal("Searching", scene.Panels());
        var bar = UILayout.ScreenRect(captions.caption!)!.Value;
        var cards = scene.Find("/Canvas/Searching").GetComponentsInChildren<UIImage>().Select(i => UILayout.ScreenRect(i.SceneObject)!.Value).ToList();
        // Assert.All passes on an empty list, so without this check a renamed or emptied card
        // would go unnoticed.
        Assert.NotEmpty(cards);
        // Y grows downwards, so the bar is above a card when its bottom is no greater than the
        // card's top; touching edges are allowed.
        Assert.All(cards, card => Assert.True(bar.Bottom <= card.Y, $"the caption bar {bar} covers {card} in {width}x{height}"));
        Assert.True(bar.Y >= 0, $"the caption bar {bar} is pushed out of the window");

        scene.Found("a-1");
        scene.Run(0.2f);
        Assert.Equal(own, UILayout.ScreenRect(captions.caption!)!.Value);
    }

    [Fact]
    public void WithNoPageOfTheSpreadLeftInViewTheSearchingCardComesBackWhileTheSceneGoesOn()
    {
        using var scene = new ArScene().PastWarnings();
        scene.Found("e-1");
        scene.Found("e-2");
        scene.Lost("e-1");
        Assert.Equal("Tracking", scene.Panels());

        scene.Lost("e-2");
        Assert.Equal("Searching", scene.Panels());
        // Losing both pages through the tracker changes only the panel: the music plays on and
        // Scene 5 stays current, so e-2 can bring the tracking panel straight back.
        Assert.True(scene.Music.IsPlaying);
        Assert.Same(scene.Scene(5), scene.Book.GetSceneController());

        scene.Found("e-2");
        Assert.Equal("Tracking", scene.Panels());
        // Another spread's page lost changes nothing while this one is in view.
        scene.Lost("a-1");
        Assert.Equal("Tracking", scene.Panels());
    }

    [Fact]
    public void APageFoundAndLostDuringTheWarningsLeavesTheSearchAfterThem()
    {
        using var scene = new ArScene();
        scene.Found("a-1");
        scene.Lost("a-1");
        scene.PastWarnings();
        // The panel after the warnings follows what is in view by then, not the earlier find; with
        // a-1 still in view it would be Tracking.
        Assert.Equal("Searching", scene.Panels());
        scene.Found("a-1");
        Assert.Equal("Tracking", scene.Panels());
    }

    [Fact]
    public void WithoutATrackerManagerReTrackChangesNothing()
    {
        using var scene = new ArScene();
        scene.Tracker.HasManager = false;
        scene.PastWarnings();
        scene.Found("c-1");
        // Counted before the click and compared after it, because other timed calls may already be
        // waiting. An equal count means that no delayed restart was queued.
        var pending = scene.World.PendingTimedCalls;
        scene.Click("/Canvas/ReTrackButton");
        Assert.Equal("Tracking", scene.Panels());
        Assert.Equal(pending, scene.World.PendingTimedCalls);
    }

    [Fact]
    public void AFoundPageMakesItsSceneCurrentAndTheFacingPageRestartsNothing()
    {
        using var scene = new ArScene().PastWarnings();
        var said = scene.Mark();
        scene.Found("b-1");
        // The exact order of a first find. The "return video" lines are filtered out, so they may
        // change without breaking this list.
        Assert.Equal(["Trackable b-1 Tracked -- Normal", "trackab0", "b-1page detected", "fov:60", "bgmNumber: 2", "tracking tip shown", "scene Detected False"],
            said().Where(l => !l.StartsWith("return video")).ToArray());
        Assert.True(scene.Page("b-1").ActiveSelf);
        Assert.Same(scene.Scene(2), scene.Book.GetSceneController());
        Assert.Equal(0.15f, scene.Music.Volume);
        Assert.Equal("bgm2", scene.Music.Clip!.Name);
        var timeline = scene.Find("/Scene 2").GetComponent<TimelinePlayer>()!;
        Assert.True(timeline.IsPlaying);
        Assert.True(scene.IsShown("/Scene 2/Light 2"));

        // Lets the timeline move well away from zero, so that a restart by the facing page would
        // show as a smaller time below.
        scene.Run(1.5f);
        var clock = timeline.Time;
        var voices = scene.VoiceClips();
        said = scene.Mark();
        scene.Found("b-2");
        Assert.Contains("scene Detected True", said());
        // A "bgmNumber" line is logged when a scene's music starts, so its absence shows that the
        // music was left alone.
        Assert.DoesNotContain(said(), l => l.StartsWith("bgmNumber"));
        Assert.True(timeline.Time >= clock, "the timeline went on");
        Assert.Equal(voices, scene.VoiceClips());
        Assert.True(scene.Page("b-2").ActiveSelf);
    }

    [Fact]
    public void ALostPageHidesOnlyItselfAndTheSceneIsFoundAgainWithoutARestart()
    {
        using var scene = new ArScene().PastWarnings();
        scene.Found("e-1");
        scene.Run(1);
        var said = scene.Mark();
        scene.Lost("e-1");
        // The whole log of one loss, in order. It holds none of the "p" lines that OnLost writes,
        // and the sound goes on.
        Assert.Equal(["Trackable e-1 NoPose -- Normal", "trackable lost", "e-1page disabled", "scene1", "no page in view: searching"], said());
        Assert.False(scene.Page("e-1").ActiveSelf);
        Assert.True(scene.Music.IsPlaying);
        Assert.NotEmpty(scene.Voice.Voices);
        Assert.Equal("Searching", scene.Panels());

        said = scene.Mark();
        scene.Found("e-1");
        Assert.Contains("scene Detected True", said());
        Assert.DoesNotContain(said(), l => l.StartsWith("bgmNumber"));
    }

    [Fact]
    public void ANewSceneHidesThePreviousScenesPagesAndStopsItsVoiceAndTimeline()
    {
        using var scene = new ArScene().PastWarnings();
        scene.Found("c-1");
        scene.Found("c-2");
        scene.Run(1);
        var said = scene.Mark();
        scene.Found("f-1");
        Assert.False(scene.Page("c-1").ActiveSelf);
        Assert.False(scene.Page("c-2").ActiveSelf);
        Assert.False(scene.Find("/Scene 3").GetComponent<TimelinePlayer>()!.Enabled);
        // The first find of a session logs "fov:", as b-1 does above; moving from Scene 3 to Scene
        // 6 must not log it again.
        Assert.DoesNotContain(said(), l => l.StartsWith("fov:"));
        Assert.Contains("bgmNumber: 6", said());
        Assert.All(scene.VoiceClips(), c => Assert.StartsWith("6_", c));
    }

    [Fact]
    public void TheLossDecisionKeepsASceneItsOtherPageStillShowsAndOtherwiseStopsItsSound()
    {
        using var scene = new ArScene().PastWarnings();
        var said = scene.Mark();
        // OnLost is called directly here, not through a page's status. With no scene current yet
        // it returns false after "p2".
        Assert.False(scene.Book.OnLost(scene.Scene(2)));
        Assert.Equal(["p1", "p2"], said());

        scene.Found("b-1");
        scene.Found("b-2");
        said = scene.Mark();
        Assert.False(scene.Book.OnLost(scene.Scene(5)));
        Assert.True(scene.Book.OnLost(scene.Scene(2)));
        // Two calls in one list: Scene 5 is not current and ends at "p7"; Scene 2 ends at "p5" and
        // returns true, since two of its pages were found and one remains.
        Assert.Equal(["p1", "p3", "p7", "p1", "p3", "p4", "p5"], said());
        Assert.True(scene.Music.IsPlaying);

        said = scene.Mark();
        // The second loss for Scene 2 uses up its last page, so this call stops the music and
        // voices and clears SceneActive. The scene still remains the current one.
        Assert.False(scene.Book.OnLost(scene.Scene(2)));
        Assert.Equal(["p1", "p3", "p4", "p6"], said());
        Assert.False(scene.Music.IsPlaying);
        Assert.Empty(scene.Voice.Voices);
        Assert.Equal("Searching", scene.Panels());
        Assert.Same(scene.Scene(2), scene.Book.GetSceneController());
        Assert.False(scene.Scene(2).SceneActive);
    }

    [Fact]
    public void TheLastSceneHasFullMusicAndNoNarration()
    {
        using var scene = new ArScene().PastWarnings();
        // Scene 9 runs first, so the empty voice list below also shows that nothing of it sounds
        // on into Scene 10.
        scene.Found("i-1");
        scene.Run(0.5f);
        scene.Found("j-2");
        Assert.Contains("bgmNumber: 10", scene.LogLines);
        Assert.Equal(1.0f, scene.Music.Volume);
        Assert.True(scene.Music.IsPlaying);
        Assert.Empty(scene.Voice.Voices);
        Assert.False(scene.IsShown("/SignVideo"));
        Assert.True(scene.Find("/Scene 10").GetComponent<TimelinePlayer>()!.IsPlaying);
    }

    [Fact]
    public void DetectionsBeforeTheTrackerStartedShowNothing()
    {
        using var scene = new ArScene(startTracker: false).PastWarnings();
        var said = scene.Mark();
        scene.Found("a-1");
        // Handling ends after "trackab0": the page, music and panel lines of a normal find are
        // missing, and no scene becomes current.
        Assert.Equal(["Trackable a-1 Tracked -- Normal", "trackab0"], said());
        Assert.False(scene.Page("a-1").ActiveSelf);
        Assert.Null(scene.Book.GetSceneController());

        scene.Tracker.Start();
        // The status was already Tracked, so the page is lost and found again to give a fresh
        // detection after the start.
        scene.Lost("a-1");
        scene.Found("a-1");
        Assert.True(scene.Page("a-1").ActiveSelf);
    }

    [Fact]
    public void TheBackButtonLoadsTheStartScene()
    {
        using var scene = new ArScene();
        scene.Click("/Canvas/BackButton");
        // The start scene has index 0. No further frame is run, so the load has to be finished
        // within the one that Click steps.
        Assert.Equal(0, scene.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void TheTouchPieceShowsTheRippleAndPlaysItsSound()
    {
        using var scene = new ArScene().PastWarnings();
        scene.Found("a-1");
        var piece = scene.Find("/Scene 1/Target a-1/a-1/pelko 1");
        var trigger = piece.GetComponent<ScriptEffectPlayer>()!;
        // Calls the handler directly with the piece's own position, so no hit test takes part; the
        // ripple must appear at that point.
        trigger.onTouchBegan(default, piece.Transform.Position, 8888);
        // Single fails on none and on two, so one touch must leave exactly one ripple among the
        // scene's roots.
        var ripple = scene.World.Roots.Single(r => r.Name == "TouchEffect");
        Assert.True(System.Numerics.Vector3.Distance(piece.Transform.Position, ripple.Transform.Position) < 1e-5f);
        Assert.Contains(scene.Find("/BookController/Effects").GetComponent<Pelko.Engine.Audio.AudioPlayer>()!.Voices, v => v.Clip.Name == "click");
        scene.Run(1);
        Assert.False(ripple.ActiveSelf);
    }
}
