using Pelko.Desk;
using Pelko.Desk.Motion;
using Pelko.Desktop.Cameras;
using Pelko.Desktop.Host;
using Pelko.Desktop.Scripting;
using Pelko.Engine.Core;

namespace Pelko.Host.Bench;

/// <summary>
/// Jumps the desk's camera between two frames and counts the window's frames until the scene is right again. For
/// each jump: the camera looks away while the book is opened at the spread, then holds at the first spot until its
/// pages are followed, then jumps to the second and holds. The scene is right again in the first frame that draws a
/// picture taken after the jump with every page at least half in view posed on its own paper and no pose off its
/// paper (<see cref="PaperCheck"/>): before that the window shows the picture from before the jump, or pieces where
/// the page is not. Must come before the camera part, so the camera moves before the frame's view is drawn.
/// </summary>
internal sealed class JumpProbe(ArCameraPart camera, IReadOnlyList<(CameraSpot From, CameraSpot To)> jumps) : IHostPart
{
    public const double StartSeconds = 2.5;
    public const double JumpSeconds = 4.5;
    private const double AwaySeconds = 1;
    private const double HoldSeconds = 1.5;

    private int _phase = -1;
    private (int Jump, long Frame, TimeSpan Taken, double At)? _jumped;
    private int _offFrames;
    private PaperCheck? _paper;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private Pelko.Vision.ImageTracker? _watched;
    private double _jumpedAtWall;
    private volatile string? _firstResult;

    /// <summary>Per jump: window frames after the jump's own frame to the first right frame (1: the frame right after it; null: not within the hold), and the frames that drew a pose off its paper on a picture taken after the jump.</summary>
    public List<(CameraSpot From, CameraSpot To, int? Frames, double? Ms, int OffFrames)> Outcomes { get; } = [];

    public static double Seconds(int jumps) => StartSeconds + jumps * JumpSeconds;

    public IScriptCommands? ScriptCommands => null;

    /// <summary>Per jump, wall clock: from the camera jumping to the tracker's first result on a picture taken after it, and the tracker's work on that picture.</summary>
    public List<string> Stages { get; } = [];

    public void Start(World world)
    {
    }

    public void BeforeFrame(World world)
    {
        if (camera.Desk is not { } desk) return;
        if (camera.Tracker?.Tracker is { } tracker && tracker != _watched)
        {
            _watched = tracker;
            tracker.ResultsReady += (_, r) =>
            {
                if (_jumped is { } j && _firstResult is null && r.Timestamp >= j.Taken)
                    _firstResult = $"{_clock.Elapsed.TotalMilliseconds - _jumpedAtWall:F0} ms to the result, {r.TrackingMilliseconds + r.DetectionMilliseconds:F0} ms of tracker work";
            };
        }
        var since = world.Time.SinceStart - StartSeconds;
        var jump = (int)Math.Floor(since / JumpSeconds);
        if (since < 0 || jump >= jumps.Count) return;
        var within = since - jump * JumpSeconds;
        var phase = jump * 3 + (within < AwaySeconds ? 0 : within < AwaySeconds + HoldSeconds ? 1 : 2);
        if (phase == _phase) return;
        _phase = phase;
        var (from, to) = jumps[jump];
        switch (phase % 3)
        {
            case 0:
                Finish();
                camera.DeskCamera.LookAway();
                desk.Open(DeskRenderer.SpreadOf(from.Page ?? to.Page ?? "a-1") is > 0 and var spread ? spread : 1);
                break;
            case 1:
                from.Aim(desk, camera.DeskCamera);
                break;
            default:
                to.Aim(desk, camera.DeskCamera);
                // The view this frame draws is stamped with the frame clock before it advances, as this.
                _jumped = (jump, world.Time.FrameCount + 1, TimeSpan.FromSeconds(world.Time.SinceStart), double.NaN);
                _offFrames = 0;
                _jumpedAtWall = _clock.Elapsed.TotalMilliseconds;
                _firstResult = null;
                world.Log.Info($"bench: the desk camera jumped from {from} to {to}");
                break;
        }
    }

    public void RenderOffscreen(World world)
    {
    }

    /// <summary>After the frame's results were applied: is the scene right on the picture it draws?</summary>
    public void DrawOverlay(World world)
    {
        if (_jumped is not { } jumped || camera.Desk is not { } desk) return;
        // The jump's own frame: the clock this frame has is the one the frames after are counted from.
        if (double.IsNaN(jumped.At)) _jumped = jumped = jumped with { At = world.Time.SinceStart };
        if (camera.Tracker?.Applied is not { } applied || applied.Timestamp < jumped.Taken) return;
        _paper ??= new PaperCheck(desk);
        var (off, missing) = _paper.Judge(applied.Targets, desk.Lying(TimeSpan.FromSeconds(world.Time.SinceStart)).Flat, camera.DeskCamera);
        if (off.Length > 0) _offFrames++;
        if (off.Length == 0 && missing.Length == 0)
        {
            var (from, to) = jumps[jumped.Jump];
            Outcomes.Add((from, to, (int)(world.Time.FrameCount - jumped.Frame), (world.Time.SinceStart - jumped.At) * 1000, _offFrames));
            Stages.Add(_firstResult ?? "");
            _jumped = null;
        }
    }

    /// <summary>A jump whose scene never came right within its hold.</summary>
    private void Finish()
    {
        if (_jumped is not { } jumped) return;
        var (from, to) = jumps[jumped.Jump];
        Outcomes.Add((from, to, null, null, _offFrames));
        Stages.Add(_firstResult ?? "");
        _jumped = null;
    }

    public void Dispose() => Finish();
}
