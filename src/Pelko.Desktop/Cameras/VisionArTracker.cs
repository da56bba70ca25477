using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Tracking;
using Pelko.Platform;
using Pelko.Vision;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// The AR tracker of the desktop: Pelko.Vision's <see cref="ImageTracker"/> behind <see cref="IArTracker"/>.
/// The tracker's reports, raised on its worker thread, are kept (only the newest results) and handed to the main thread, where each target's
/// pose is applied to the objects of the scene's image targets with its name (placed relative to the AR camera, the
/// world's main camera) and then their status and detail are set, which raises their notifications. A status change
/// and a detail change of the same target from the same frame arrive as one notification.
/// The positional device tracker is the camera-motion estimate that carries pages out of view (extended tracking);
/// a change to it takes effect when the object tracker next starts.
/// The object tracker runs only while the scene looks for pages (<see cref="SceneHasTargets"/>), the app has not
/// stopped it, and the pages are loaded; the page database is given once and kept across scenes.
/// </summary>
internal sealed class VisionArTracker : IArTracker, IDisposable
{
    private readonly World _world;
    private readonly TrackerOptions _options;
    private readonly object _gate = new();
    private readonly List<Report> _reports = [];
    private readonly Dictionary<string, (TargetStatus Status, TargetStatusDetail Detail)> _workerState = [];
    private readonly HashSet<string> _widthWarned = [];
    private TargetDatabase? _database;
    // Replaced on the main thread; read by Submit from the threads that film.
    private volatile ImageTracker? _tracker;
    private CameraIntrinsics _intrinsics;
    private TrackerResults? _pendingResults;
    private long _batch;
    private long? _startedBatch;
    private long _resultsReceived;
    private bool _objectTrackerWanted = true;
    private bool _sceneHasTargets;
    private bool _extendedTracking;
    private bool _trackerExtended;
    private int _failuresLogged;

    public VisionArTracker(World world, CameraIntrinsics intrinsics, IArCameraDevice cameraDevice, TrackerOptions? options = null)
    {
        _world = world;
        _intrinsics = intrinsics;
        _options = options ?? new TrackerOptions();
        _extendedTracking = _options.ExtendedTracking;
        CameraDevice = cameraDevice;
        TrackerManager = new ArTrackerManager(
            new ArTrackerControl(StartPositional, () => _extendedTracking = false, () => _extendedTracking),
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

    private bool StartPositional()
    {
        _extendedTracking = true;
        return true;
    }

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
        tracker.StatusChanged += (_, c) => Queue(c.Target.Name, c.NewStatus, null);
        tracker.StatusDetailChanged += (_, c) => Queue(c.Target.Name, null, c.NewDetail);
        tracker.ResultsReady += (_, r) =>
        {
            lock (_gate)
            {
                _pendingResults = r;
                _batch++;
            }
            _world.MainThread.Post(Flush);
            Interlocked.Increment(ref _resultsReceived);
        };
        // The start is handed over with the reports, so the app hears of it before any page the first frames found.
        tracker.Started += (_, _) =>
        {
            lock (_gate) _startedBatch = ++_batch;
            _world.MainThread.Post(Flush);
        };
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

    /// <summary>Worker thread: records the target's state after this report and asks the main thread to pass it on.</summary>
    private void Queue(string name, TargetStatus? status, TargetStatusDetail? detail)
    {
        lock (_gate)
        {
            var known = _workerState.TryGetValue(name, out var s) ? s : (TargetStatus.NoPose, TargetStatusDetail.Normal);
            var now = (status ?? known.Item1, detail ?? known.Item2);
            _workerState[name] = now;
            _reports.Add(new Report(name, now.Item1, now.Item2, _batch));
        }
        _world.MainThread.Post(Flush);
    }

    /// <summary>
    /// Main thread: applies what the worker has reported since, poses first, so handlers that hear of a found target
    /// find its object in place. Posted by the worker for the start of the next frame, and called by the host again
    /// just before the frame is drawn, so a result that arrives while the frame is being updated is drawn in it.
    /// </summary>
    public void Flush()
    {
        Report[] reports;
        TrackerResults? results;
        long? startedBatch;
        lock (_gate)
        {
            reports = _reports.ToArray();
            _reports.Clear();
            results = _pendingResults;
            _pendingResults = null;
            startedBatch = _startedBatch;
            _startedBatch = null;
        }
        if (reports.Length == 0 && results is null && startedBatch is null) return;
        var targets = SceneTargets();
        if (results is not null)
        {
            ApplyPoses(results, targets);
            Applied = results;
            SearchHint = VisionTerms.Hint(results.Hint);
        }
        // One notification per target and report batch, carrying the last values of that batch.
        var merged = new List<Report>();
        foreach (var report in reports)
        {
            var index = merged.FindIndex(r => r.Name == report.Name && r.Batch == report.Batch);
            if (index >= 0) merged[index] = report;
            else merged.Add(report);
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

    private void ApplyPoses(TrackerResults results, List<ImageTarget> targets)
    {
        var camera = Camera.Main(_world)?.Transform;
        foreach (var target in targets)
        {
            if (_database?.Find(target.targetName) is { } known)
            {
                if (target.widthMetres <= 0) target.widthMetres = (float)known.WidthMetres;
                else if (Math.Abs(target.widthMetres - known.WidthMetres) > 0.01 * known.WidthMetres && _widthWarned.Add(target.targetName))
                    _world.Log.Error($"image target {target.targetName} is set to {target.widthMetres} m wide but the tracker's page is {known.WidthMetres} m wide; the tracker measures with {known.WidthMetres} m");
            }
            if (results.Find(target.targetName) is not { Pose: { } pose }) continue;
            var (position, rotation) = ArGeometry.PageInCamera(pose);
            var place = target.Transform;
            if (PoseOrigin is { } origin)
            {
                place.Position = origin.Position + System.Numerics.Vector3.Transform(position, origin.Rotation);
                place.Rotation = System.Numerics.Quaternion.Normalize(origin.Rotation * rotation);
                continue;
            }
            place.Position = camera?.TransformPoint(position) ?? position;
            place.Rotation = camera is null ? rotation : System.Numerics.Quaternion.Normalize(camera.Rotation * rotation);
        }
    }

    private List<ImageTarget> SceneTargets()
    {
        var all = new List<ImageTarget>();
        foreach (var root in _world.Roots) all.AddRange(root.GetComponentsInChildren<ImageTarget>(includeInactive: true));
        return all;
    }

    public void Dispose()
    {
        _tracker?.Dispose();
        _tracker = null;
        _database?.Dispose();
        _database = null;
    }

    private sealed record Report(string Name, TargetStatus Status, TargetStatusDetail Detail, long Batch);
}
