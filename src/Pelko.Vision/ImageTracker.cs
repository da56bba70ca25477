namespace Pelko.Vision;

/// <summary>
/// The tracker as a service: frames are submitted from any thread without waiting, a worker thread processes the
/// newest one and drops the ones it had no time for, and results come back through events raised on the worker
/// thread (hand them to the main thread from the handlers) and through <see cref="Latest"/>.
/// Event order for a frame: every <see cref="StatusChanged"/>, then every <see cref="StatusDetailChanged"/>, then
/// <see cref="ResultsReady"/>. <see cref="Start"/> reports every target (no pose, detail initializing) and then raises
/// <see cref="Started"/>; <see cref="Stop"/> reports every target that had a pose as no pose.
/// </summary>
public sealed class ImageTracker : IDisposable
{
    private readonly TargetTracker _tracker;
    private readonly object _gate = new();
    private readonly Queue<Command> _commands = new();
    private Thread? _worker;
    private Frame? _pending;
    private bool _running;
    private bool _disposed;
    private long _dropped;
    private long _processed;
    private volatile TrackerResults? _latest;
    private volatile CameraIntrinsics _intrinsics;

    public ImageTracker(TargetDatabase database, CameraIntrinsics intrinsics, TrackerOptions? options = null)
    {
        _tracker = new TargetTracker(database, intrinsics, options);
        _intrinsics = intrinsics;
        if (_tracker.Options.OpenCvThreads > 0)
        {
            OpenCvSharp.Cv2.SetNumThreads(_tracker.Options.OpenCvThreads);
        }
    }

    /// <summary>The tracker reported that it runs (after re-reporting every target). Raised on the worker thread.</summary>
    public event EventHandler? Started;

    /// <summary>A target's status changed, or was reported again by a start. Raised on the worker thread.</summary>
    public event EventHandler<TargetStatusReport>? StatusChanged;

    /// <summary>A target's status detail changed. Raised on the worker thread.</summary>
    public event EventHandler<TargetDetailReport>? StatusDetailChanged;

    /// <summary>A frame could not be processed (the tracker goes on with the next). Raised on the worker thread.</summary>
    public event EventHandler<Exception>? FrameFailed;

    /// <summary>A frame was processed. Raised on the worker thread.</summary>
    public event EventHandler<TrackerResults>? ResultsReady;

    public TargetDatabase Database => _tracker.Database;

    public IReadOnlyList<TargetPage> Targets => _tracker.Database.Targets;

    /// <summary>The camera model used from the next processed frame on.</summary>
    public CameraIntrinsics Intrinsics
    {
        get => _intrinsics;
        set => _intrinsics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Results of the newest processed frame, or null before the first (and after a stop).</summary>
    public TrackerResults? Latest => _latest;

    /// <summary>Whether the tracker takes frames (between <see cref="Start"/> and <see cref="Stop"/>).</summary>
    public bool IsRunning
    {
        get
        {
            lock (_gate)
            {
                return _running;
            }
        }
    }

    /// <summary>Frames replaced by a newer one before the worker took them.</summary>
    public long DroppedFrames => Interlocked.Read(ref _dropped);

    public long ProcessedFrames => Interlocked.Read(ref _processed);

    /// <summary>Starts taking frames; re-reports every target on the worker thread. Returns at once.</summary>
    public void Start() => Post(Command.Start);

    /// <summary>Stops taking frames; the pending frame is dropped and targets lose their pose. Returns at once.</summary>
    public void Stop() => Post(Command.Stop);

    /// <summary>
    /// Hands a frame to the worker without waiting. A frame still waiting is replaced (and counted as dropped).
    /// Returns false when the tracker is not running and the frame was ignored.
    /// </summary>
    public bool Submit(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        lock (_gate)
        {
            if (!_running || _disposed)
            {
                return false;
            }
            if (_pending is not null)
            {
                _dropped++;
            }
            _pending = frame;
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    private void Post(Command command)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (command == Command.Start)
            {
                _running = true;
            }
            else
            {
                _running = false;
                if (_pending is not null)
                {
                    _dropped++;
                    _pending = null;
                }
            }
            _commands.Enqueue(command);
            if (_worker is null)
            {
                _worker = new Thread(Run) { IsBackground = true, Name = "Pelko image tracker" };
                _worker.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    private void Run()
    {
        _tracker.Intrinsics = _intrinsics;
        _tracker.Warm();
        while (true)
        {
            Command? command = null;
            Frame? frame = null;
            lock (_gate)
            {
                while (!_disposed && _commands.Count == 0 && _pending is null)
                {
                    Monitor.Wait(_gate);
                }
                if (_disposed)
                {
                    return;
                }
                if (_commands.Count > 0)
                {
                    command = _commands.Dequeue();
                }
                else
                {
                    frame = _pending;
                    _pending = null;
                }
            }
            if (command is { } c)
            {
                var report = _tracker.Reset(TimeSpan.Zero, c == Command.Start);
                _latest = null;
                Publish(report, false);
                if (c == Command.Start)
                {
                    Started?.Invoke(this, EventArgs.Empty);
                }
            }
            else if (frame is not null)
            {
                _tracker.Intrinsics = _intrinsics;
                TrackerResults results;
                try
                {
                    results = _tracker.Process(frame);
                }
                catch (OpenCvSharp.OpenCVException e)
                {
                    FrameFailed?.Invoke(this, e);
                    continue;
                }
                Interlocked.Increment(ref _processed);
                _latest = results;
                Publish(results, true);
            }
        }
    }

    private void Publish(TrackerResults results, bool frameDone)
    {
        foreach (var change in results.StatusChanges)
        {
            StatusChanged?.Invoke(this, change);
        }
        foreach (var change in results.DetailChanges)
        {
            StatusDetailChanged?.Invoke(this, change);
        }
        if (frameDone)
        {
            ResultsReady?.Invoke(this, results);
        }
    }

    /// <summary>Stops the worker after the frame it is on and waits for it.</summary>
    public void Dispose()
    {
        Thread? worker;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            _running = false;
            worker = _worker;
            Monitor.PulseAll(_gate);
        }
        // From a handler on the worker itself the pipeline is still in use; the thread ends after the handler returns.
        if (worker is null || worker != Thread.CurrentThread)
        {
            worker?.Join();
            _tracker.Dispose();
        }
    }

    private enum Command
    {
        Start,
        Stop,
    }
}
