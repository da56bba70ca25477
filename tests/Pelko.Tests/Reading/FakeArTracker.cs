/*
 * Answers for the tracker, its camera and its tracker manager with one object, so a test can set
 * the replies and read back what was asked. CameraDevice and TrackerManager hand out that same
 * instance, and the two FakeTrackerControl objects keep separate counts. Start sets IsStarted
 * before raising Started, so a handler sees the tracker as started.
 */
using Pelko.Platform;

namespace Pelko.Tests.Reading;

/// <summary>A tracker the test starts by hand, with a camera that takes or refuses focus modes and trackers that count their stops and starts.</summary>
internal sealed class FakeArTracker : IArTracker, IArCameraDevice, IArTrackerManager
{
    public event Action? Started;

    public bool IsStarted { get; private set; }

    public IReadOnlyList<string> TargetNames { get; } = [];

    public IArCameraDevice CameraDevice => this;

    public IArTrackerManager? TrackerManager => HasManager ? this : null;

    public ArSearchHint SearchHint { get; set; }

    public bool HasManager { get; set; } = true;

    public bool AcceptsFocus { get; set; } = true;

    public List<ArFocusMode> FocusAsked { get; } = [];

    public FakeTrackerControl Positional { get; } = new();

    public FakeTrackerControl Objects { get; } = new();

    public IArTrackerControl? PositionalDeviceTracker => Positional;

    public IArTrackerControl? ObjectTracker => Objects;

    public void Start()
    {
        IsStarted = true;
        Started?.Invoke();
    }

    public bool SetFocusMode(ArFocusMode mode)
    {
        // The request is recorded even when it is refused, so a test can follow a series of
        // attempts.
        FocusAsked.Add(mode);
        return AcceptsFocus;
    }
}

internal sealed class FakeTrackerControl : IArTrackerControl
{
    /// <summary>
    /// A control begins active with both counts at zero, so a Stop can be seen without a Start
    /// before it.
    /// </summary>
    public bool IsActive { get; private set; } = true;

    public int Stops { get; private set; }

    public int Starts { get; private set; }

    public bool Start()
    {
        Starts++;
        IsActive = true;
        return true;
    }

    public void Stop()
    {
        Stops++;
        IsActive = false;
    }
}
