using System.Diagnostics;
using Pelko.Desktop.Cameras;
using Pelko.Desktop.Host;
using Pelko.Desktop.Scripting;
using Pelko.Engine.Core;
using Pelko.Vision;

namespace Pelko.Host.Bench;

/// <summary>
/// Watches the way from the desk's camera turning to a page to that page's first pose in the scene. It logs "bench:
/// the desk camera moved" in the frame the camera moved, after the frame's clock has advanced (a script's own line
/// carries the frame before's time), and times on the wall clock the stages of each look: from the camera moving to
/// the tracker's first result with a pose for a page (the desk's drawing, the wait for the tracker and its work), the
/// tracker's own time on that frame, and from that result to the frame that applied it.
/// </summary>
internal sealed class FirstPoseProbe(ArCameraPart camera) : IHostPart
{
    public ArCameraPart Camera => camera;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private (System.Numerics.Vector3, float, float)? _last;
    private bool _moved;
    private ImageTracker? _watched;
    private double? _movedAt;
    private volatile TrackerResults? _found;
    private double _foundAt;

    /// <summary>Per look: ms from the camera moving to the result, the tracker's ms on that frame, ms from the result to the frame that applied it.</summary>
    public List<(double ToResult, double Tracker, double ToScene)> Looks { get; } = [];

    public IScriptCommands? ScriptCommands => null;

    public void Start(World world)
    {
    }

    public void BeforeFrame(World world)
    {
        var view = (camera.DeskCamera.Position, camera.DeskCamera.YawDegrees, camera.DeskCamera.PitchDegrees);
        _moved = _last is { } last && last != view;
        _last = view;
        if (camera.Tracker?.Tracker is { } tracker && tracker != _watched)
        {
            _watched = tracker;
            tracker.ResultsReady += (_, r) =>
            {
                if (_movedAt is not null && _found is null && r.Targets.Any(t => t.Pose is not null))
                {
                    _foundAt = _clock.Elapsed.TotalMilliseconds;
                    _found = r;
                }
            };
        }
        if (_moved)
        {
            (_found, _movedAt) = (null, _clock.Elapsed.TotalMilliseconds);
        }
    }

    public void RenderOffscreen(World world)
    {
        if (_moved)
        {
            world.Log.Info("bench: the desk camera moved");
        }
        if (_movedAt is { } moved && _found is { } found && camera.Tracker?.Applied is { } applied && applied.Timestamp >= found.Timestamp)
        {
            Looks.Add((_foundAt - moved, found.TrackingMilliseconds + found.DetectionMilliseconds, _clock.Elapsed.TotalMilliseconds - _foundAt));
            (_movedAt, _found) = (null, null);
        }
    }

    public void DrawOverlay(World world)
    {
    }

    public void Dispose()
    {
    }
}
