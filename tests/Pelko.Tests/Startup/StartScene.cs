using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Platform;
using Pelko.Startup;

namespace Pelko.Tests.Startup;

/// <summary>
/// The real start scene file, headless on a manual clock, with platform fakes (or the real cloud clients) in the
/// world's services, on a content folder that is the repository's but for a bare AR scene (or the repository's
/// own). Resets the run-wide language state first.
/// </summary>
internal sealed class StartScene : IDisposable
{
    public const string ShopUrl = "https://shop.example.org/pelko";

    public StartScene(IObjectStorage? storage = null, string bucketUrl = FakeObjectStorage.BucketUrl, bool repoContent = false)
    {
        LanguageData.CurrentLanguageCode = LanguageCode.Korean;
        LanguageData.LanguageName = null;
        IntroController.LanguagesReceived = null;
        IntroController.PacksCheckedThisRun.Clear();
        Folders = new TemporaryAppFolders();
        var content = new ContentStore(repoContent ? RepoContent.Folder : RepoContent.LinkedWithBareArScene(Folders.Root));
        content.Types.Add(typeof(IntroController).Assembly);
        Host = new Headless(content);
        Storage = storage ?? FakeStorage;
        World.Services.Add<IRemoteConfigClient>(FakeConfig);
        World.Services.Add(Storage);
        World.Services.Add<ISettingsStore>(Settings);
        World.Services.Add<IAppFolders>(Folders);
        World.Services.Add<IUrlOpener>(Opener);
        World.Services.Add(new StartupOptions(bucketUrl, ShopUrl));
    }

    public Headless Host { get; }

    public World World => Host.World;

    public FakeRemoteConfigClient FakeConfig { get; } = new();

    public FakeObjectStorage FakeStorage { get; } = new();

    public IObjectStorage Storage { get; }

    public MemorySettingsStore Settings { get; } = new();

    public FakeUrlOpener Opener { get; } = new();

    public TemporaryAppFolders Folders { get; }

    public string DataFolder => Folders.DataFolder;

    public IntroController Intro => Find("/Intro").GetComponent<IntroController>()!;

    /// <summary>Loads the start scene and runs frames until its cloud chain has had its say.</summary>
    public StartScene Load(int frames = 6)
    {
        World.Scenes.LoadNow("Start");
        for (var i = 0; i < frames; i++) Host.Step();
        return this;
    }

    public SceneObject Find(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var current = World.Roots.FirstOrDefault(r => r.Name == parts[0] && !r.IsDestroyed)?.Transform
                      ?? throw new InvalidOperationException("no root " + parts[0]);
        foreach (var part in parts.Skip(1))
            current = current.Children.FirstOrDefault(c => c.SceneObject.Name == part)
                      ?? throw new InvalidOperationException($"no {part} in {current.SceneObject.Path}");
        return current.SceneObject;
    }

    public bool IsShown(string path) => Find(path).ActiveInHierarchy;

    public string Text(string path) => Find(path).GetComponent<TextLabel>()!.Text;

    /// <summary>Clicks a button as the reader would; it must be shown.</summary>
    public void Click(string path)
    {
        var button = Find(path).GetComponent<Button>() ?? throw new InvalidOperationException(path + " is no button");
        Assert.True(button.IsActiveAndEnabled, path + " is not shown");
        button.Click();
    }

    /// <summary>The language grid, rows by "|", slots by ",", hidden slots "-".</summary>
    public string Grid()
    {
        var rows = Find("/Canvas/LanguageMenu/Card/Scroll/Content").Transform.Children
            .Select(row => string.Join(",", row.SceneObject.GetComponent<LanguagePanelHolder>()!.panels
                .Select(p => p.SceneObject.ActiveSelf ? p.languageText!.Text : "-")));
        return string.Join("|", rows);
    }

    /// <summary>Clicks the shown language panel with this name (the language menu is opened first).</summary>
    public void ChooseLanguage(string name)
    {
        if (!IsShown("/Canvas/LanguageMenu")) Click("/Canvas/MainMenu/LanguageButton");
        var panel = Find("/Canvas/LanguageMenu/Card/Scroll/Content").GetComponentsInChildren<LanguagePanel>()
            .First(p => p.languageText!.Text == name);
        panel.GetComponent<Button>()!.Click();
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; bounded, for work on real worker threads.</summary>
    public void StepUntil(Func<bool> done, string what, Action? afterEachFrame = null)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting until " + what);
            Host.Step();
            afterEachFrame?.Invoke();
            if (!done()) Thread.Sleep(1);
        }
    }

    public string[] LogLines => World.Log.Lines.Select(l => l.Text).ToArray();

    public string DataFile(string relative) => Path.Combine(DataFolder, relative);

    public void Dispose() => Folders.Dispose();
}
