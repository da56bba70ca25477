using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Tracking;
using Pelko.Platform;
using Pelko.Vision;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// The AR tracker of the desktop: Pelko.Vision's <see cref="ImageTracker"/> behind <see cref="IArTracker"/>.
/// The tracker's reports, raised on its worker thread, are kept (<see cref="TrackerReports"/>, only the newest results)
/// and handed to the main thread, where each target's pose is applied to the objects of the scene's image targets
/// with its name (<see cref="TargetPlacer"/>) and then their status and detail are set, which raises their
/// notifications. A status change and a detail change of the same target from the same frame arrive as one
/// notification.
/// The positional device tracker is the camera-motion estimate that carries pages out of view (extended tracking);
/// a change to it takes effect when the object tracker next starts.
/// The object tracker runs only while the scene looks for pages (<see cref="SceneHasTargets"/>), the app has not
/// stopped it, and the pages are loaded; the page database is given once and kept across scenes.
/// </summary>
internal sealed class VisionArTracker : IArTracker, IDisposable
{
    private readonly World _world;
    private readonly TrackerOptions _options;
    private readonly TrackerReports _reports = new();
    private readonly TargetPlacer _placer;
    // Flush's lists, kept from report to report (main thread); a flush from inside a flush's handlers takes new ones.
    private readonly List<ImageTarget> _targets = [];
    private readonly List<TrackerReports.Report> _merged = [];
    private readonly Action _flush;
    private bool _flushing;
    private TargetDatabase? _database;
    // Replaced on the main thread; read by Submit from the threads that film.
    private volatile ImageTracker? _tracker;
    private CameraIntrinsics _intrinsics;
    private long _resultsReceived;
    private bool _objectTrackerWanted = true;
    private bool _sceneHasTargets;
    private bool _extendedTracking;
    private bool _trackerExtended;
    private int _failuresLogged;

    public VisionArTracker(World world, CameraIntrinsics intrinsics, IArCameraDevice cameraDevice, TrackerOptions? options = null)
    {
        _world = world;
        _placer = new TargetPlacer(world);
        _flush = Flush;
        _intrinsics = intrinsics;
        _options = options ?? new TrackerOptions();
        _extendedTracking = _options.ExtendedTracking;
        CameraDevice = cameraDevice;
        TrackerManager = new ArTrackerManager(
            new ArTrackerControl(() => _extendedTracking = true, () => _extendedTracking = false, () => _extendedTracking),
            new ArTrackerControl(StartObjectTracker, StopObjectTracker, () => _tracker?.IsRunning ?? false));
    }

    public event Action? Started;

    public bool IsStarted { get; private set; }

    public IReadOnlyList<string> TargetNames { get; private set; } = [];

    public IArCameraDevice CameraDevice { get; }

    public IArTrackerManager? TrackerManager { get; }

    public ArSearchHint SearchHint { get; private set; }

    /// <summary>Results of the newest frame whose poses and statuses have reached the scene. Main thread.</summary>
    public TrackerResults? Applied { get; private set; }

    /// <summary>Frames the worker has reported on, counted on the worker thread (tests wait on it).</summary>
    public long ResultsReceived => Interlocked.Read(ref _resultsReceived);

    public ImageTracker? Tracker => _tracker;

    /// <summary>
    /// Where the camera the poses are measured from stands in the world, when that is no longer the main camera (a
    /// fly camera has taken it over); null places pages from the main camera. Main thread.
    /// </summary>
    public (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)? PoseOrigin { get; set; }

    /// <summary>The camera model, for frames from now on (a webcam may change its picture size).</summary>
    public CameraIntrinsics Intrinsics
    {
        get => _intrinsics;
        set
        {
            _intrinsics = value;
            if (_tracker is not null) _tracker.Intrinsics = value;
        }
    }

    /// <summary>
    /// Whether the current scene has image targets, set by the host each frame: the tracker runs only then, and
    /// stops when such a scene ends (its targets lose their pose). Main thread.
    /// </summary>
    public bool SceneHasTargets
    {
        get => _sceneHasTargets;
        set
        {
            if (_sceneHasTargets == value) return;
            _sceneHasTargets = value;
            Follow();
        }
    }

    /// <summary>Whether the object tracker takes frames now.</summary>
    public bool IsRunning => _tracker?.IsRunning ?? false;

    /// <summary>Gives the tracker its pages (taking ownership); it starts once a scene looks for pages. Main thread.</summary>
    public void Attach(TargetDatabase database)
    {
        if (_database is not null) throw new InvalidOperationException("the tracker already has its pages");
        _database = database;
        TargetNames = database.Targets.Select(t => t.Name).ToArray();
        _world.Log.Info($"tracker: {TargetNames.Count} pages ready");
        Follow();
    }

    /// <summary>Hands a camera frame to the worker without waiting, from any thread; false while the tracker does not run.</summary>
    public bool Submit(Frame frame) => _tracker?.Submit(frame) ?? false;

    private bool StartObjectTracker()
    {
        _objectTrackerWanted = true;
        if (_database is null) return false;
        Follow();
        return true;
    }

    /// <summary>Starts or stops the worker to match what the app wants, the scene and the pages.</summary>
    private void Follow()
    {
        var run = _database is not null && _objectTrackerWanted && _sceneHasTargets;
        if (!run)
        {
            if (_tracker?.IsRunning == true) _tracker.Stop();
            SearchHint = ArSearchHint.None;
            return;
        }
        if (_tracker is not null && _tracker.IsRunning) return;
        if (_tracker is null || _trackerExtended != _extendedTracking)
        {
            _tracker?.Dispose();
            _tracker = Create(_database!);
        }
        _tracker.Start();
    }

    private ImageTracker Create(TargetDatabase database)
    {
        _trackerExtended = _extendedTracking;
        var tracker = new ImageTracker(database, _intrinsics, _options with { ExtendedTracking = _extendedTracking });
        tracker.StatusChanged += (_, c) => Report(() => _reports.AddChange(c.Target.Name, c.NewStatus, null));
        tracker.StatusDetailChanged += (_, c) => Report(() => _reports.AddChange(c.Target.Name, null, c.NewDetail));
        tracker.ResultsReady += (_, r) =>
        {
            Report(() => _reports.AddResults(r));
            Interlocked.Increment(ref _resultsReceived);
        };
        // The start is handed over with the reports, so the app hears of it before any page the first frames found.
        tracker.Started += (_, _) => Report(_reports.AddStarted);
        tracker.FrameFailed += (_, e) => _world.MainThread.Post(() =>
        {
            if (_failuresLogged++ < 3) _world.Log.Error($"tracker: a camera frame could not be processed: {e.Message}");
        });
        return tracker;
    }

    private void StopObjectTracker()
    {
        _objectTrackerWanted = false;
        Follow();
    }

    /// <summary>Worker thread: keeps the report and asks the main thread to pass it on.</summary>
    private void Report(Action keep)
    {
        keep();
        _world.MainThread.Post(_flush);
    }

    /// <summary>
    /// Main thread: applies what the worker has reported since, poses first, so handlers that hear of a found target
    /// find its object in place. Posted by the worker for the start of the next frame, and called by the host again
    /// just before the frame is drawn, so a result that arrives while the frame is being updated is drawn in it.
    /// </summary>
    public void Flush()
    {
        var nested = _flushing;
        var merged = nested ? [] : _merged;
        if (_reports.Take(merged) is not var (results, startedBatch)) return;
        var targets = nested ? [] : _targets;
        ArCameraPart.CollectSceneTargets(_world, targets);
        _flushing = true;
        try
        {
            Apply(merged, results, startedBatch, targets);
        }
        finally
        {
            _flushing = nested;
        }
    }

    private void Apply(List<TrackerReports.Report> merged, TrackerResults? results, long? startedBatch, List<ImageTarget> targets)
    {
        if (results is not null)
        {
            _placer.Place(results, targets, _database, PoseOrigin);
            Applied = results;
            SearchHint = VisionTerms.Hint(results.Hint);
        }
        foreach (var report in merged)
        {
            if (report.Batch >= startedBatch)
            {
                RaiseStarted();
                startedBatch = null;
            }
            var status = VisionTerms.Status(report.Status);
            var detail = VisionTerms.Detail(report.Status, report.Detail);
            _world.Log.Info($"tracker: {report.Name} {status} ({detail})");
            foreach (var target in targets)
                if (target.targetName == report.Name && !target.IsDestroyed)
                    target.SetStatus(status, detail);
        }
        if (startedBatch is not null) RaiseStarted();
    }

    private void RaiseStarted()
    {
        IsStarted = true;
        _world.Log.Info($"tracker started: {TargetNames.Count} targets");
        Started?.Invoke();
    }

    public void Dispose()
    {
        _tracker?.Dispose();
        _tracker = null;
        _database?.Dispose();
        _database = null;
    }
}
