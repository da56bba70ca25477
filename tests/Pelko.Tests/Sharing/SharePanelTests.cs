/*
 * Drives the share panel from its real template with a fake set of share targets. The constructor
 * builds the host, the panel and a request for a copied picture; a test then calls Offer, shows
 * the request, clicks or runs a choice, and looks at the scene objects, the fake's list of runs
 * and the log. Offer comes before Show, since the choices on screen depend on the targets
 * registered in the world's services.
 */
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Platform;
using Pelko.Sharing;
using Pelko.Testing;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Sharing;

/// <summary>The share panel's template, headless: the choices offered, what each does, and its messages.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class SharePanelTests : IDisposable
{
    /// <summary>
    /// The language is static and outlives the test. Field initialisers run before the
    /// constructor's body, so this holds the value from before Spanish is set, for Dispose to put
    /// back.
    /// </summary>
    private readonly LanguageCode _languageBefore = LanguageData.CurrentLanguageCode;
    private readonly string _folder = Directory.CreateTempSubdirectory("pelko-share-").FullName;
    private readonly Headless _host;
    private readonly SceneObject _root;
    private readonly SharePanel _panel;
    private readonly ShareRequest _request;

    public SharePanelTests()
    {
        LanguageData.CurrentLanguageCode = LanguageCode.Spanish;
        var content = new ContentStore(RepositoryContent.Folder);
        content.Types.Add(typeof(SharePanel).Assembly);
        _host = new Headless(content);
        _root = _host.World.Instantiate(_host.World.Content.LoadTemplate("UI/SharePanel"));
        _panel = _root.GetComponent<SharePanel>()!;
        var photo = Path.Combine(_folder, "Pelko.png");
        // A real PNG, so that the preview has a picture to load.
        File.Copy(Path.Combine(RepositoryContent.Folder, "art", "ui", "language_panel.png"), photo);
        _request = new ShareRequest(photo, "Pelko AR", "24/12/2026");
        _host.Step();
    }

    public void Dispose()
    {
        LanguageData.CurrentLanguageCode = _languageBefore;
        Directory.Delete(_folder, recursive: true);
    }

    private SceneObject Find(string path) => _root.Transform.Find(path)!.SceneObject;

    private FakeShareTargets Offer(params ShareChoice[] choices)
    {
        // The panel has been built and stepped by now, so it has to look the targets up later than
        // its own start.
        var targets = new FakeShareTargets(choices);
        _host.World.Services.Add<IShareTargets>(targets);
        return targets;
    }

    [Fact]
    public void Only_the_choices_the_desktop_can_do_are_shown_with_the_photo_its_subject_and_date()
    {
        Offer(ShareChoice.Open, ShareChoice.ShowFolder, ShareChoice.SaveCopy);
        Assert.False(Find("Panel").ActiveSelf);

        _panel.Show(_request);

        Assert.True(Find("Panel").ActiveInHierarchy);
        var shown = _root.GetComponentsInChildren<ShareChoiceButton>().Select(b => b.choice);
        Assert.Equal([ShareChoice.Open, ShareChoice.ShowFolder, ShareChoice.SaveCopy], shown);
        Assert.Equal("Pelko AR", Find("Panel/Window/Subject").GetComponent<TextLabel>()!.text);
        Assert.Equal("24/12/2026", Find("Panel/Window/Date").GetComponent<TextLabel>()!.text);
        Assert.NotNull(Find("Panel/Window/Preview").GetComponent<UIImage>()!.texture);
        // The label is in Spanish because the constructor sets that language before the template
        // is built.
        Assert.Equal("Guardar en Imágenes", Find("Panel/Window/Choices/SaveCopy/Label").GetComponent<TextLabel>()!.text);
    }

    [Fact]
    public void With_no_programs_only_closing_is_left()
    {
        Offer();
        _panel.Show(_request);
        Assert.Empty(_root.GetComponentsInChildren<ShareChoiceButton>());
        Assert.True(Find("Panel/Window/CloseButton").ActiveInHierarchy);
    }

    [Fact]
    public void Handing_the_photo_on_closes_the_panel_and_saving_keeps_it_open_with_a_short_confirmation()
    {
        var targets = Offer(ShareChoice.Open, ShareChoice.SaveCopy);
        _panel.Show(_request);

        Find("Panel/Window/Choices/SaveCopy").GetComponent<Button>()!.Click();
        Assert.True(Find("Panel").ActiveSelf);
        Assert.True(Find("Panel/Window/Done").ActiveSelf);
        // One step as long as the message's time is enough to take the confirmation away.
        _host.Step(SharePanel.MessageSeconds);
        Assert.False(Find("Panel/Window/Done").ActiveSelf);

        Find("Panel/Window/Choices/Open").GetComponent<Button>()!.Click();
        Assert.False(Find("Panel").ActiveSelf);
        // The runs are listed in the order of the clicks, and both must carry the request the
        // panel was shown.
        Assert.Equal([(ShareChoice.SaveCopy, _request), (ShareChoice.Open, _request)], targets.Runs);
        Assert.Null(_panel.Request);
    }

    [Fact]
    public void A_choice_that_fails_says_so_on_screen_and_in_one_error_line()
    {
        var targets = Offer(ShareChoice.Email);
        // The fake still records the run but returns false with its message, which has to reach
        // the log.
        targets.Fails = true;
        _panel.Show(_request);

        _panel.Run(ShareChoice.Email);

        Assert.True(Find("Panel").ActiveSelf);
        Assert.True(Find("Panel/Window/Failed").ActiveSelf);
        Assert.Single(_host.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("the program is not there"));
    }

    [Fact]
    public void A_choice_not_offered_or_a_closed_panel_does_nothing()
    {
        var targets = Offer(ShareChoice.Open);
        // Three refusals follow: no request shown yet, a choice that is not on offer, and a panel
        // closed again.
        _panel.Run(ShareChoice.Open);
        _panel.Show(_request);
        _panel.Run(ShareChoice.Copy);
        Find("Panel/Window/CloseButton").GetComponent<Button>()!.Click();
        _panel.Run(ShareChoice.Open);
        // The fake records a run before it reports success or failure, so an empty list proves
        // that nothing reached it.
        Assert.Empty(targets.Runs);
        Assert.False(Find("Panel").ActiveSelf);
    }
}
