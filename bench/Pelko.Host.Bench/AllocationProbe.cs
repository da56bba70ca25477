using Pelko.Bench.Load;
using Pelko.Desktop.Cameras;
using Pelko.Desktop.Host;
using Pelko.Desktop.Scripting;
using Pelko.Engine.Core;
using Pelko.Vision;

namespace Pelko.Host.Bench;

/// <summary>
/// Bytes allocated a window frame while reading, by thread: the main thread (read in each frame), the tracker's
/// worker (read in its results handler, which runs on it, so the host's own handlers count too) and all threads
/// together (the rest is the desk's drawing on pool threads, the texture reads and the runtime's own). Counted from
/// <see cref="SettleSeconds"/> on, once start-up's loading is done.
/// </summary>
internal sealed class AllocationProbe(ArCameraPart camera, AllocationSampler? sampler = null) : IHostPart
{
    public const double SettleSeconds = 4;

    private ImageTracker? _watched;
    private long _trackerBytes;
    private long _trackerAt;
    private long _mainAt;
    private long _totalAt;
    private long _frameAt;
    private bool _counting;
    private long _lastMain;
    private readonly List<long> _mainFrames = new(4096);

    public ArCameraPart Camera => camera;

    /// <summary>The main thread's median KB a frame: the bytes of an ordinary frame, without the frames that load or log.</summary>
    public double MainMedian => _mainFrames.Count == 0 ? 0 : _mainFrames.Order().ElementAt(_mainFrames.Count / 2) / 1024.0;

    /// <summary>KB a frame on the main thread, the tracker's worker and all threads, and the frames counted.</summary>
    public (double Main, double Tracker, double All, long Frames) PerFrame { get; private set; }

    public IScriptCommands? ScriptCommands => null;

    public void Start(World world)
    {
    }

    public void BeforeFrame(World world)
    {
        if (camera.Tracker?.Tracker is { } tracker && tracker != _watched)
        {
            _watched = tracker;
            tracker.ResultsReady += (_, _) =>
            {
                var now = GC.GetAllocatedBytesForCurrentThread();
                if (Volatile.Read(ref _counting) && _trackerAt != 0) Interlocked.Add(ref _trackerBytes, now - _trackerAt);
                _trackerAt = now;
            };
        }
        if (!_counting && world.Time.SinceStart >= SettleSeconds)
        {
            (_mainAt, _totalAt, _frameAt) = (GC.GetAllocatedBytesForCurrentThread(), GC.GetTotalAllocatedBytes(precise: true), world.Time.FrameCount);
            _lastMain = _mainAt;
            sampler?.Reset();
            Interlocked.Exchange(ref _trackerBytes, 0);
            Volatile.Write(ref _counting, true);
        }
        else if (_counting)
        {
            var main = GC.GetAllocatedBytesForCurrentThread();
            if (_mainFrames.Count < _mainFrames.Capacity) _mainFrames.Add(main - _lastMain);
            _lastMain = main;
            var frames = Math.Max(1, world.Time.FrameCount - _frameAt);
            PerFrame = ((GC.GetAllocatedBytesForCurrentThread() - _mainAt) / 1024.0 / frames, Interlocked.Read(ref _trackerBytes) / 1024.0 / frames,
                (GC.GetTotalAllocatedBytes(precise: true) - _totalAt) / 1024.0 / frames, frames);
        }
    }

    public void RenderOffscreen(World world)
    {
    }

    public void DrawOverlay(World world)
    {
    }

    public void Dispose()
    {
    }
}
