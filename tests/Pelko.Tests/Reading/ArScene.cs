using Pelko.Engine.Assets;
using Pelko.Engine.Audio;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Engine.Tracking;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Platform;
using Pelko.Reading;
using Pelko.Startup;
using Pelko.Testing;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>
/// The generated AR scene of the repository's content, headless on a manual clock, with a tracker the test drives:
/// it starts the tracker and sets page statuses as the tracker would. Resets the run-wide language state first.
/// </summary>
internal sealed class ArScene : IDisposable
{
    public ArScene(LanguageCode language = LanguageCode.Korean, string? languageName = null, bool startTracker = true, float? signSize = null)
    {
        LanguageData.CurrentLanguageCode = language;
        LanguageData.LanguageName = languageName;
        IntroController.LanguagesReceived = null;
        var content = new ContentStore(RepositoryContent.Folder);
        content.Types.Add(typeof(BookController).Assembly);
        Host = new Headless(content);
        World.Services.Add<IArTracker>(Tracker);
        World.Services.Add<IAppFolders>(Folders);
        if (signSize is { } size) Settings.SetFloat(SettingsKeys.SignSize, size);
        World.Services.Add<ISettingsStore>(Settings);
        World.Scenes.LoadNow("ARScene");
        Host.Step(0.02f);
        if (startTracker) Tracker.Start();
        Host.Step(0.02f);
    }

    public Headless Host { get; }

    public World World => Host.World;

    public FakeArTracker Tracker { get; } = new();

    public TemporaryAppFolders Folders { get; } = new();

    public MemorySettingsStore Settings { get; } = new();

    public BookController Book => Find("/BookController").GetComponent<BookController>()!;

    public SceneController Scene(int number) => Find($"/Scene {number}").GetComponent<SceneController>()!;

    public ImageTarget Target(string name) => Find($"/Scene {name[0] - 'a' + 1}/Target {name}").GetComponent<ImageTarget>()!;

    public SceneObject Page(string name) => Find($"/Scene {name[0] - 'a' + 1}/Target {name}/{name}");

    public AudioPlayer Voice => Find("/BookController").GetComponent<AudioPlayer>()!;

    public AudioPlayer Music => Find("/BookController/Music").GetComponent<AudioPlayer>()!;

    /// <summary>The tracker finds a page (from no pose, or whatever it had) and the frame runs.</summary>
    public void Found(string page, TrackingStatus status = TrackingStatus.Tracked)
    {
        Target(page).SetStatus(status, StatusDetail.Normal);
        Host.Step(0.02f);
    }

    public void Lost(string page)
    {
        Target(page).SetStatus(TrackingStatus.NoPose, StatusDetail.Normal);
        Host.Step(0.02f);
    }

    /// <summary>Runs the clock on in 0.1 s frames.</summary>
    public void Run(float seconds) => Host.Run(seconds, 0.1f);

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

    /// <summary>The guidance panels shown, in the order warning1, warning2, searching, tracking.</summary>
    public string Panels() => string.Join(",", new[] { "Warning1", "Warning2", "Searching", "Tracking" }.Where(p => IsShown("/Canvas/" + p)));

    public void Click(string path)
    {
        var button = Find(path).GetComponent<Button>()!;
        Assert.True(button.IsActiveAndEnabled, path + " is not shown");
        button.Click();
        Host.Step(0.02f);
    }

    /// <summary>Both warnings confirmed, as a reader does first.</summary>
    public ArScene PastWarnings()
    {
        Click("/Canvas/Warning1/Card/Warning1OK");
        Click("/Canvas/Warning2/Card/Warning2OK");
        return this;
    }

    public string[] LogLines => World.Log.Lines.Select(l => l.Text).ToArray();

    /// <summary>What the screen layer shows over the view now, which a card beside the spread leaves uncovered.</summary>
    public List<RectF> ScreenObstacles()
    {
        var obstacles = new List<RectF>();
        SpreadOnScreen.Obstacles(World, obstacles);
        return obstacles;
    }

    /// <summary>The log lines written from now on, for what one step said.</summary>
    public Func<string[]> Mark()
    {
        var start = World.Log.Lines.Count();
        return () => World.Log.Lines.Skip(start).Select(l => l.Text).ToArray();
    }

    /// <summary>The names of the clips the voice player has started, in order.</summary>
    public string[] VoiceClips() => Voice.Voices.Select(v => v.Clip.Name).ToArray();

    /// <summary>Runs the clock on and gives every voice clip that sounded meanwhile, with its start time, in order.</summary>
    public List<(string Clip, double Start)> Listen(float seconds)
    {
        var heard = new List<(string Clip, double Start)>();
        void Take()
        {
            foreach (var v in Voice.Voices)
                if (!heard.Contains((v.Clip.Name, v.StartTime))) heard.Add((v.Clip.Name, v.StartTime));
        }
        Take();
        for (var t = 0f; t < seconds; t += 0.1f)
        {
            Host.Step(0.1f);
            Take();
        }
        return heard.OrderBy(h => h.Start).ToList();
    }

    public void Dispose() => Folders.Dispose();
}
