/*
 * Drives the title scene from splash to flags or title, and on to the AR scene, by advancing a
 * manual clock. Each test first puts any stored language into the settings, then calls Open, which
 * builds a temporary content folder, loads the scene and runs one frame; after that Run moves time
 * and TouchAt presses the screen. The current language is static, so it is saved when the test
 * object is made and put back in Dispose.
 */
using System.Numerics;
using Pelko.Engine.Assets;
using Pelko.Engine.Audio;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Platform;
using Pelko.Startup;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Startup;

/// <summary>The title scene as shipped, run headless on a manual clock; touches go through the UI as pointer presses.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class TitleScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder of its own.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "pelko-title-" + Guid.NewGuid().ToString("N"));
    private readonly MemorySettingsStore _settings = new();
    private readonly LanguageCode _languageBefore = LanguageData.CurrentLanguageCode;
    /// <summary>
    /// Set by Open; TouchAt and ScreenPointOf fail with a null reference before that.
    /// </summary>
    private Headless _h = null!;

    public void Dispose()
    {
        LanguageData.CurrentLanguageCode = _languageBefore;
        // A test that stopped before Open made the folder has nothing to remove.
        if (!Directory.Exists(_content)) return;
        // The links go first, so removing the folder can never reach the repository's content.
        foreach (var link in new[] { "fonts", "art", "audio" })
            if (Directory.Exists(Path.Combine(_content, link))) Directory.Delete(Path.Combine(_content, link));
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void AFirstStartShowsTheFlagsAfterTheSplashAndAFlagStoresItsLanguage()
    {
        var title = Open();
        Assert.Equal((true, false, false), Views(title));

        // With the frame from Open this is about 1.91 s, still splash; the next run reaches about
        // 2.11 s, so the change must fall between the two.
        _h.Run(1.9f);
        Assert.Equal((true, false, false), Views(title));
        _h.Run(0.2f);
        Assert.Equal((false, false, true), Views(title));
        Assert.False(title.GetComponent<AudioPlayer>()!.Enabled);

        TouchAt(ScreenPointOf("/Canvas/LanguageView/FlagEnglish"));

        Assert.Equal(LanguageCode.English, LanguageData.CurrentLanguageCode);
        // Reads the flushed value, not just the set one: a choice left unflushed would fail here.
        // English is stored as 1.
        Assert.Equal(1, _settings.Flushed["lan_pref"]);
        Assert.Equal((false, true, false), Views(title));
        Assert.Equal("Story of Pelko", title.titleText!.Text);
        var audio = title.GetComponent<AudioPlayer>()!;
        _h.Step(0.01f);
        Assert.True(audio.Enabled);
        Assert.True(audio.IsPlaying);
    }

    [Fact]
    public void TouchesOnTheTitleWorkOnlyThreeSecondsAfterAFlag()
    {
        var title = Open();
        _h.Run(2.1f);
        TouchAt(ScreenPointOf("/Canvas/LanguageView/FlagSpanish"));

        // A touch takes two frames of 0.01 s, so this press comes about 2.71 s after the flag and
        // the later one about 3.03 s after it, on either side of the three seconds.
        _h.Run(2.7f);
        TouchAt(new Vector2(640, 360));
        Assert.Equal("Title", _h.World.Scenes.ActiveScene);
        Assert.False(title.IsClickable);

        _h.Run(0.3f);
        TouchAt(new Vector2(640, 360));
        Assert.Equal("ARScene", _h.World.Scenes.ActiveScene);
    }

    /// <summary>
    /// Only Korean uses the two picture pieces. Sign has the same Korean words, but shown through
    /// the text objects.
    /// </summary>
    [Theory]
    [InlineData(LanguageCode.Korean, true, "Pelko 이야기")]
    [InlineData(LanguageCode.English, false, "Story of Pelko")]
    [InlineData(LanguageCode.Spanish, false, "Historia de Pelko")]
    [InlineData(LanguageCode.Sign, false, "Pelko 이야기")]
    public void ALaterStartShowsTheStoredLanguagesTitleAndTouchesWorkThreeSecondsLater(LanguageCode stored, bool koreanPieces, string titleText)
    {
        _settings.SetInt("lan_pref", (int)stored);
        var title = Open();
        _h.Run(2.1f);

        Assert.Equal((false, true, false), Views(title));
        Assert.Equal(stored, LanguageData.CurrentLanguageCode);
        Assert.Equal(koreanPieces, title.titleKorean1!.ActiveSelf);
        Assert.Equal(koreanPieces, title.titleKorean2!.ActiveSelf);
        Assert.Equal(!koreanPieces, title.titleText!.SceneObject.ActiveSelf);
        Assert.Equal(!koreanPieces, title.titleTextSemi!.SceneObject.ActiveSelf);
        Assert.Equal(titleText, title.titleText.Text);

        // The title appears at about 2 s, so touches should work from about 5 s. This press falls
        // at about 4.92 s and the next at about 5.14 s.
        _h.Run(2.8f);
        TouchAt(new Vector2(400, 600));
        Assert.Equal("Title", _h.World.Scenes.ActiveScene);
        _h.Run(0.2f);
        TouchAt(new Vector2(400, 600));
        Assert.Equal("ARScene", _h.World.Scenes.ActiveScene);
    }

    /// <summary>A number no flag stores was cast to a language the reading has no voice or captions for: a silent story.</summary>
    [Theory]
    [InlineData(4)]
    [InlineData(77)]
    [InlineData(-5)]
    public void AStoredNumberThatIsNoFlagsLanguageShowsTheFlagsWithOneLine(int stored)
    {
        _settings.SetInt("lan_pref", stored);
        // Set to a known language so that the check below can tell an ignored number from one that
        // was cast and assigned.
        LanguageData.CurrentLanguageCode = LanguageCode.Korean;
        var title = Open();
        _h.Run(2.1f);

        Assert.Equal((false, false, true), Views(title));
        Assert.Equal(LanguageCode.Korean, LanguageData.CurrentLanguageCode);
        // Exactly one matching line over all the frames run, so the error must not be repeated per
        // frame.
        Assert.Single(_h.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text == $"setting lan_pref {stored} is no language of the flags: they are shown to choose one");
    }

    [Fact]
    public void TheLanguageButtonBringsBackTheFlagsAndANewFlagStartsTheDelayAgain()
    {
        _settings.SetInt("lan_pref", (int)LanguageCode.English);
        var title = Open();
        _h.Run(5.2f);
        Assert.True(title.IsClickable);

        TouchAt(ScreenPointOf("/Canvas/TitleView/LanguageButton"));
        Assert.Equal((false, false, true), Views(title));
        // The title stays clickable while the flags are up, yet the touch on the button must not
        // also open the story; the active scene is checked below for that.
        Assert.True(title.IsClickable);
        // The flags stand in the order of the stored numbers, so English, 1, marks the second one.
        Assert.Equal([false, true, false, false], title.flagButtons.Select(f => f.color == title.markedColor));
        Assert.Equal("Title", _h.World.Scenes.ActiveScene);

        TouchAt(ScreenPointOf("/Canvas/LanguageView/FlagKorean"));
        Assert.Equal(0, _settings.Flushed["lan_pref"]);
        Assert.Equal(LanguageCode.Korean, LanguageData.CurrentLanguageCode);
        Assert.Equal([true, false, false, false], title.flagButtons.Select(f => f.color == title.markedColor));
        // The new choice must schedule the wait again, even though the first wait had already
        // ended.
        Assert.True(title.IsAnyScheduled);
        Assert.True(title.titleKorean1!.ActiveSelf);
        Assert.False(title.titleText!.SceneObject.ActiveSelf);
    }

    /// <summary>Loads the shipped title scene, with the shipped art, sound and fonts, beside a stand-in AR scene, and runs its first frame.</summary>
    private TitleController Open()
    {
        var repoContent = Path.Combine(RepositoryRoot(), "content");
        // The scenes folder is a real one with a copied title, not a link like the others, because
        // a scene file is written into it below; through a link that write would land in the
        // repository.
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        Directory.CreateSymbolicLink(Path.Combine(_content, "fonts"), Path.Combine(repoContent, "fonts"));
        Directory.CreateSymbolicLink(Path.Combine(_content, "art"), Path.Combine(repoContent, "art"));
        Directory.CreateSymbolicLink(Path.Combine(_content, "audio"), Path.Combine(repoContent, "audio"));
        File.Copy(Path.Combine(repoContent, "scenes", "Title.json"), Path.Combine(_content, "scenes", "Title.json"));
        File.WriteAllText(Path.Combine(_content, "scenes", "ARScene.json"), """{"objects": []}""");

        var content = new ContentStore(_content);
        // The scene names its components by type, so their assembly is registered before the load.
        content.Types.Add(typeof(TitleController).Assembly);
        _h = new Headless(content);
        _h.World.Services.Add<ISettingsStore>(_settings);
        _h.World.Scenes.LoadNow("Title");
        _h.Step(0.01f);
        // Checked after the first frame only. The error for a stored number that is no language
        // comes later, so Open still passes in that test.
        Assert.DoesNotContain(_h.World.Log.Lines, l => l.Level == LogLevel.Error);
        return _h.World.Roots.Single(r => r.Name == "Title").GetComponent<TitleController>()!;
    }

    /// <summary>
    /// The order is splash, title, language in every comparison, so (false, true, false) means that
    /// only the title is shown.
    /// </summary>
    private static (bool Splash, bool Title, bool Language) Views(TitleController t) =>
        (t.splashView!.ActiveSelf, t.titleView!.ActiveSelf, t.languageView!.ActiveSelf);

    /// <summary>A press in one frame and a release in the next, at a point on the 1280×720 screen.</summary>
    private void TouchAt(Vector2 point)
    {
        _h.World.Input.MousePosition = point;
        _h.World.Input.SetMouseButton(true);
        _h.Step(0.01f);
        _h.World.Input.SetMouseButton(false);
        _h.Step(0.01f);
    }

    private Vector2 ScreenPointOf(string path)
    {
        // Single throws when the path is not in the layout or is there twice, so a renamed object
        // fails here and not as a touch that hits nothing. The result is the centre: X 100 and
        // width 40 give 120.
        var element = UILayout.Collect(_h.World).Single(e => e.Object.Path == path);
        return new Vector2(element.Rect.X + element.Rect.Width / 2, element.Rect.Y + element.Rect.Height / 2);
    }

    private static string RepositoryRoot() => Path.GetDirectoryName(RepositoryContent.Folder)!;
}
