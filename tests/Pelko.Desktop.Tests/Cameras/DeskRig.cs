using System.Diagnostics;
using Pelko.Desk;
using Pelko.Desktop.Cameras;
using Pelko.Desktop.Host;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Time;
using Pelko.Engine.Tracking;
using Pelko.Platform;
using Pelko.Vision;
using Pelko.Vision.Publishing;

namespace Pelko.Desktop.Tests.Cameras;

/// <summary>
/// The virtual desk and the real tracker around a headless world holding an AR camera and image targets: each step
/// renders the desk, hands the frame to the tracker, waits for its report and runs a frame, on a manual clock.
/// </summary>
internal sealed class DeskRig : IDisposable
{
    public static readonly string[] Pages = ["a-1", "a-2", "b-1", "b-2"];

    private readonly Headless _headless = new();

    /// <param name="configuredWidths">Widths the tracker is told, by page; the desk always prints the real ones.</param>
    public DeskRig(IReadOnlyDictionary<string, double>? configuredWidths = null, TrackerOptions? options = null, string[]? pages = null)
    {
        var folder = Path.Combine(ContentLocator.Find(), "print", "pages");
        pages ??= Pages;
        var entries = TargetFolder.Read(folder, TextWriter.Null).Where(e => pages.Contains(e.Name)).ToArray();
        var intrinsics = CameraIntrinsics.FromHorizontalFieldOfView(640, 480, 60);
        Desk = new DeskRenderer(entries.Select(e => (e.Name, e.ImagePath, e.WidthMetres)), intrinsics);
        var database = new TargetDatabase();
        foreach (var e in entries)
            database.AddTarget(e.Name, e.ImagePath, configuredWidths?.GetValueOrDefault(e.Name, e.WidthMetres) ?? e.WidthMetres);

        var cameraObject = World.CreateObject("AR Camera");
        ArCamera = cameraObject.AddComponent<Camera>();
        ArCamera.isMain = true;
        foreach (var name in pages)
        {
            var target = World.CreateObject($"Page {name}").AddComponent<ImageTarget>();
            target.targetName = name;
            target.StatusChanged += (t, change) => Heard.Add((t.targetName, change, Environment.CurrentManagedThreadId));
        }
        Tracker = new VisionArTracker(World, intrinsics, new ArCameraDevice(_ => false), options);
        Tracker.Started += () => StartedOnThread.Add(Environment.CurrentManagedThreadId);
        Tracker.SceneHasTargets = true;
        Tracker.Attach(database);
        RunUntil(() => Tracker.IsStarted, "the tracker did not start");
    }

    public World World => _headless.World;

    public DeskRenderer Desk { get; }

    public DeskCamera Camera { get; } = new();

    public Camera ArCamera { get; }

    public VisionArTracker Tracker { get; }

    public IArTracker Platform => Tracker;

    /// <summary>Every notification the targets raised: target, change, thread.</summary>
    public List<(string Target, TargetStatusChange Change, int Thread)> Heard { get; } = [];

    public List<int> StartedOnThread { get; } = [];

    public ImageTarget Target(string name) => ArCameraPart.SceneTargets(World).Single(t => t.targetName == name);

    /// <summary>The statuses a target was told of since <paramref name="from"/>, in order.</summary>
    public List<TrackingStatus> StatusesOf(string name, int from = 0) =>
        Heard.Skip(from).Where(h => h.Target == name).Select(h => h.Change.NewStatus).ToList();

    public void LookAt(string page, float distance = 0.4f, float tilt = 0)
    {
        Desk.Open(DeskRenderer.SpreadOf(page));
        Camera.LookAtPoint(Desk.PagePlacement(page)!.Value.Centre, distance, tilt);
    }

    /// <summary>Renders one desk frame at the clock's time, waits for the tracker's report on it, then runs a world frame.</summary>
    public void Step(float seconds = 1f / 30)
    {
        using var picture = Desk.Render(Camera, TimeSpan.FromSeconds(World.Time.SinceStart));
        var rgba = new byte[640 * 480 * 4];
        FramePixels.ToRgba(picture, rgba);
        var before = Tracker.ResultsReceived;
        Assert.True(Tracker.Submit(new Frame(rgba, 640, 480, 640 * 4, FramePixelFormat.Rgba32, TimeSpan.FromSeconds(World.Time.SinceStart))));
        var clock = Stopwatch.StartNew();
        while (Tracker.ResultsReceived == before)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the tracker did not report on a frame");
            Thread.Sleep(1);
        }
        _headless.Step(seconds);
    }

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) Step();
    }

    /// <summary>Runs frames (without camera pictures) until the condition holds: for reports that need no frame, such as a stop.</summary>
    public void RunUntil(Func<bool> condition, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), failure);
            Thread.Sleep(2);
            World.Frame();
        }
    }

    public void Dispose()
    {
        Tracker.Dispose();
        Desk.Dispose();
    }
}
