/*
 * Drives SearchHintLabel with a fake tracker and one image target, watching whether its child chip
 * is active and what text it shows. The constructor registers the tracker service and builds the
 * page, hint and chip, then steps once so the components are running before a test begins. Each
 * test then sets a hint or a page status, lets simulated time pass and checks the chip.
 */
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Engine.Tracking;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Platform;
using Pelko.Tests.Reading;
using Pelko.Tracking;

namespace Pelko.Tests.Tracking;

/// <summary>Sets the run-wide language, so it runs alone: the reading scenes' tests read it from their own threads.</summary>
[CollectionDefinition(nameof(SearchHintLabelTests), DisableParallelization = true)]
[Collection(nameof(SearchHintLabelTests))]
public sealed class SearchHintLabelTests : IDisposable
{
    private readonly Headless _headless = new();
    private readonly FakeArTracker _tracker = new();
    private readonly ImageTarget _page;
    private readonly SceneObject _chip;
    private readonly TextLabel _text;

    public SearchHintLabelTests()
    {
        World.Services.Add<IArTracker>(_tracker);
        _page = World.CreateObject("Page a-1").AddComponent<ImageTarget>();
        _page.targetName = "a-1";
        var hint = World.CreateObject("Hint");
        hint.AddComponent<SearchHintLabel>();
        _chip = World.CreateObject("Chip", hint.Transform);
        _text = _chip.AddComponent<TextLabel>();
        _headless.Step();
    }

    private World World => _headless.World;

    /// <summary>
    /// The language is static and outlives the test instance, so it is set to Korean again for
    /// whatever runs next.
    /// </summary>
    public void Dispose() => LanguageData.CurrentLanguageCode = LanguageCode.Korean;

    /// <summary>
    /// Sign expects the Korean sentence and Other the English one.
    /// </summary>
    [Theory]
    [InlineData(ArSearchHint.TooDark, LanguageCode.English, "It is too dark. Try somewhere brighter.")]
    [InlineData(ArSearchHint.TooFarOrSmall, LanguageCode.Spanish, "Estás muy lejos. Acércate al libro.")]
    [InlineData(ArSearchHint.BlurredOrMoving, LanguageCode.Sign, "사진이 흐려요. 카메라를 잠깐 멈춰 주세요.")]
    [InlineData(ArSearchHint.PartlyOutOfView, LanguageCode.Other, "The page is cut off. Show both pages whole.")]
    public void After_a_few_seconds_without_a_page_the_likeliest_reason_is_shown_in_the_reader_s_language(ArSearchHint hint, LanguageCode language, string text)
    {
        LanguageData.CurrentLanguageCode = language;
        _tracker.SearchHint = hint;
        // The chip is hidden at 2.5 seconds and shown at 3.5, which leaves the exact delay free
        // between those two.
        _headless.Run(2.5f);
        Assert.False(_chip.ActiveSelf);

        _headless.Run(1);
        Assert.True(_chip.ActiveSelf);
        Assert.Equal(text, _text.Text);

        _tracker.SearchHint = ArSearchHint.None;
        _headless.Step();
        Assert.False(_chip.ActiveSelf);
    }

    [Fact]
    public void Hints_stay_silent_while_a_page_is_tracked_and_for_a_while_after_it_is_lost()
    {
        _tracker.SearchHint = ArSearchHint.Glare;
        _page.SetStatus(TrackingStatus.Tracked, StatusDetail.Normal);
        // Ten seconds is far beyond the delay after which a hint appears without a page, so only
        // the tracked page can be keeping the chip hidden.
        _headless.Run(10);
        Assert.False(_chip.ActiveSelf);

        // Limited and extended tracked are poses too.
        _page.SetStatus(TrackingStatus.ExtendedTracked, StatusDetail.OutOfView);
        _headless.Run(5);
        Assert.False(_chip.ActiveSelf);

        // The wait starts anew when the pose is lost: the time already spent with the glare hint
        // set does not count.
        _page.SetStatus(TrackingStatus.NoPose, StatusDetail.Normal);
        _headless.Run(2.5f);
        Assert.False(_chip.ActiveSelf);
        _headless.Run(1);
        Assert.True(_chip.ActiveSelf);

        // Detected is enough to hide the chip, and within a single step.
        _page.SetStatus(TrackingStatus.Detected, StatusDetail.Normal);
        _headless.Step();
        Assert.False(_chip.ActiveSelf);
    }
}
