using System.Numerics;
using OpenCvSharp;
using Pelko.Desk;
using Pelko.Desktop.Host;
using Pelko.Desktop.Platform;
using Pelko.Desktop.Scripting;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Tracking;
using Pelko.Platform;
using Pelko.Vision;
using Pelko.Vision.Publishing;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// The camera and the tracker in the window, put together from parts of one job each: the tracker
/// (<see cref="VisionArTracker"/>, registered as <see cref="IArTracker"/> in the world's services) and its pages
/// (<see cref="TrackerPages"/>, loaded in the background from start-up); the virtual desk filmed on a worker
/// (<see cref="DeskFilming"/>) and steered by the reader (<see cref="DeskSteering"/>), or a webcam or video file on
/// its capture thread (<see cref="CameraFeed"/>); the picture behind the AR scene (<see cref="FeedBackground"/>);
/// F3's overlay (<see cref="TrackerOverlay"/>); and the notice when the desk stands in for a camera that failed
/// (<see cref="StandInNotice"/>). Only while the scene has image targets does the camera film and the tracker run;
/// when such a scene ends the camera is let go and the tracker stops. Threads: every member runs on the main thread;
/// the parts say which other threads they start and what those touch.
/// </summary>
internal sealed class ArCameraPart(CameraChoice choice) : IHostPart
{
    public const int DeskWidth = 640;
    public const int DeskHeight = 480;
    public const double DeskFieldOfViewDegrees = 60;

    /// <summary>The setting OpenCV gives FFmpeg as its log level.</summary>
    public const string FfmpegLogLevel = "OPENCV_FFMPEG_LOGLEVEL";

    private readonly PictureBuffers _pictures = new(2 * FeedBackground.KeptImages);
    private readonly FeedBackground _background = new();
    private readonly TrackerOverlay _overlay = new();
    private readonly StandInNotice _notice = new();
    private readonly List<ImageTarget> _targets = [];
    private IReadOnlyList<TargetFolderEntry> _entries = [];
    private World? _world;
    private CameraFeed? _feed;
    private DeskFilming? _filming;
    private DeskSteering? _steering;
    private (Vector3 Position, Quaternion Rotation)? _flightOrigin;

    public VisionArTracker? Tracker { get; private set; }

    /// <summary>The virtual desk; null for a webcam or video file (until the desk stands in for it).</summary>
    public DeskRenderer? Desk { get; private set; }

    public DeskCamera DeskCamera { get; } = new();

    /// <summary>
    /// Where the AR camera stood when a fly camera took it over; null while it shows the camera's view. While set,
    /// the main camera draws the scene without the feed, the desk's keys and mouse that the fly camera uses are off,
    /// and the tracker places pages from this spot.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation)? FlightOrigin
    {
        get => _flightOrigin;
        set
        {
            _flightOrigin = value;
            if (Tracker is not null) Tracker.PoseOrigin = value;
        }
    }

    /// <summary>Whether the virtual desk stands in for a webcam or video file that failed.</summary>
    public bool FellBack { get; private set; }

    /// <summary>Whether the camera films: the scene has image targets.</summary>
    public bool Filming { get; private set; }

    public IScriptCommands? ScriptCommands => new CameraScriptCommands(this);

    public void Start(World world)
    {
        _world = world;
        _entries = TrackerPages.Read(world);
        if (choice.Kind == CameraKind.Desk) OpenDesk(world);
        var tracker = new VisionArTracker(world, Desk?.Intrinsics ?? DeskIntrinsics(), new ArCameraDevice(Focus));
        Tracker = tracker;
        world.Services.Add<IArTracker>(tracker);
        TrackerPages.Load(world, () => Tracker);
    }

    public void BeforeFrame(World world)
    {
        _overlay.BeforeFrame(world.Input);
        _notice.BeforeFrame(world);
        if (Tracker is null) return;
        // The camera films only for a scene that looks for pages.
        CollectSceneTargets(world, _targets);
        var looking = _targets.Count > 0;
        if (looking != Filming)
        {
            Filming = looking;
            if (looking) StartFilming(world);
            else StopFilming();
        }
        Tracker.SceneHasTargets = looking;
        if (Desk is null) return;
        _steering!.BeforeFrame(world, flying: _flightOrigin is not null);
        if (looking) _filming!.Next(TimeSpan.FromSeconds(world.Time.SinceStart), KeepDesk);
    }

    private void KeepDesk(byte[] rgba, TimeSpan taken) => _background.Keep(new CameraImage(rgba, DeskWidth, DeskHeight, taken, Desk!.Intrinsics));

    /// <summary>Any thread: a picture of the desk to the tracker.</summary>
    private void SubmitDesk(byte[] rgba, TimeSpan taken) =>
        Tracker?.Submit(new Frame(rgba, DeskWidth, DeskHeight, DeskWidth * 4, FramePixelFormat.Rgba32, taken));

    public void RenderOffscreen(World world)
    {
        if (_feed?.TakeNewest() is { } captured) _background.Keep(captured);
        // A result that came in while the frame was being updated is drawn in this frame, not the next.
        Tracker?.Flush();
        var camera = Filming ? Camera.Main(world) : null;
        if (camera is null || _flightOrigin is not null) return;
        _background.Show(camera, Tracker?.Applied?.Timestamp, world.Screen.Width, world.Screen.Height);
    }

    public void DrawOverlay(World world)
    {
        if (!_overlay.On || Tracker is null) return;
        var camera = Desk is not null ? $"virtual desk, spread {Desk.Spread}, {Desk.Conditions}" : _feed?.Description ?? "none";
        _overlay.Draw(world, camera, Tracker, _targets, _background);
    }

    /// <summary>Turns the virtual desk's book to a spread (clamped to the book's spreads).</summary>
    public void TurnTo(int spread)
    {
        if (_world is not null) _steering?.TurnTo(_world, spread);
    }

    public static IEnumerable<ImageTarget> SceneTargets(World world) =>
        world.Roots.SelectMany(r => r.GetComponentsInChildren<ImageTarget>(includeInactive: true));

    /// <summary>
    /// The scene's image targets, in the order of <see cref="SceneTargets"/>, into a list kept by the caller: asked
    /// every frame and for every tracker report, so it makes no list of its own.
    /// </summary>
    public static void CollectSceneTargets(World world, List<ImageTarget> into)
    {
        into.Clear();
        // Indexed: the read-only lists' enumerators would be boxed.
        for (var i = 0; i < world.Roots.Count; i++) CollectTargets(world.Roots[i], into);
    }

    private static void CollectTargets(SceneObject obj, List<ImageTarget> into)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed && components[i] is ImageTarget target) into.Add(target);
        for (var i = 0; i < obj.Transform.ChildCount; i++) CollectTargets(obj.Transform.GetChild(i).SceneObject, into);
    }

    private static CameraIntrinsics DeskIntrinsics() => CameraIntrinsics.FromHorizontalFieldOfView(DeskWidth, DeskHeight, DeskFieldOfViewDegrees);

    private void OpenDesk(World world)
    {
        Desk = new DeskRenderer(_entries.Select(e => (e.Name, e.ImagePath, e.WidthMetres)), DeskIntrinsics());
        _filming = new DeskFilming(Desk, DeskCamera, _pictures, SubmitDesk);
        _steering = new DeskSteering(Desk, DeskCamera);
        world.Log.Info($"camera: virtual desk {DeskWidth}x{DeskHeight}, {Desk.SpreadCount} spreads");
    }

    /// <summary>Everything on the virtual desk is always sharp: it takes the automatic modes and a fixed focus.</summary>
    private bool Focus(ArFocusMode mode)
    {
        if (Desk is not null) return mode is ArFocusMode.ContinuousAuto or ArFocusMode.SingleAuto or ArFocusMode.Fixed;
        return _feed?.SetFocusMode(VisionTerms.Focus(mode)) ?? false;
    }

    /// <summary>Opens the webcam or video file for a scene with image targets; the virtual desk needs nothing.</summary>
    private void StartFilming(World world)
    {
        if (Desk is not null) return;
        // Opening a camera, OpenCV writes a console line for every way it tried and failed (V4L2, FFMPEG, a depth
        // sensor's), and its FFmpeg a line of its own for a video it cannot read ("moov atom not found"); the log
        // line below says what failed, in the app's own words. FFmpeg's level is read once, when it first opens a
        // video: panics only, unless the user set one to look into a camera.
        NativeEnvironment.SetDefault(FfmpegLogLevel, "0");
        var level = Cv2.GetLogLevel();
        Cv2.SetLogLevel(OpenCvSharp.LogLevel.SILENT);
        try
        {
            _feed = new CameraFeed(choice, world, Tracker!, _pictures, cause => FallBack(world, cause));
        }
        catch (Exception e) when (e is IOException or ArgumentException or OpenCVException)
        {
            FallBack(world, $"cannot be used: {e.Message.TrimEnd('.')}");
            return;
        }
        finally
        {
            Cv2.SetLogLevel(level);
        }
        world.Log.Info($"camera: {_feed.Description}");
        Tracker!.Intrinsics = _feed.Intrinsics;
        _feed.Start();
    }

    /// <summary>Lets the camera go when the scene no longer looks for pages; the pictures it took are dropped.</summary>
    private void StopFilming()
    {
        _feed?.Dispose();
        _feed = null;
        _filming?.Stop();
        _background.Clear();
    }

    /// <summary>The webcam or file failed, so the virtual desk stands in for it from now on, with a notice to the reader.</summary>
    private void FallBack(World world, string cause)
    {
        if (FellBack) return;
        FellBack = true;
        world.Log.Error($"camera: {choice} {cause}; the virtual desk stands in for it");
        StopFilming();
        OpenDesk(world);
        if (Tracker is not null) Tracker.Intrinsics = Desk!.Intrinsics;
        _notice.Show(world);
    }

    public void Dispose()
    {
        StopFilming();
        Tracker?.Dispose();
        Tracker = null;
        Desk?.Dispose();
    }
}
