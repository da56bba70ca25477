using Pelko.Engine.Core;
using Pelko.Engine.Scheduling;
using Pelko.Engine.Tracking;

namespace Pelko.Reading;

/// <summary>
/// The tracking panel's tip ("Just a minute! Play in a bright environment…"): unfolded for <see cref="showSeconds"/>
/// when the reading first tracks a page and each time tracking becomes poor (a page limited, none tracked), then
/// folded into a small corner button that unfolds it again when touched. Folded, it leaves the
/// top of the view to the story: its titles and the knife game's prompt. Main thread.
/// </summary>
public sealed class TrackingTip : Component
{
    /// <summary>The unfolded tip.</summary>
    public SceneObject? tip;

    /// <summary>The corner button that stands for the folded tip.</summary>
    public SceneObject? button;

    public float showSeconds = 5;

    private bool _firstShown;
    private bool _poor;
    private ScheduledCall? _fold;
    private List<ImageTarget>? _targets;

    public bool IsUnfolded => tip.Alive() is { ActiveSelf: true };

    /// <summary>Unfolds the tip for a few seconds (the corner button).</summary>
    public void Show()
    {
        _fold?.Cancel();
        tip.Alive()?.SetActive(true);
        button.Alive()?.SetActive(false);
        _fold = Schedule(Fold, showSeconds);
        Log.Info("tracking tip shown");
    }

    protected override void OnEnable()
    {
        if (!_firstShown)
        {
            _firstShown = true;
            Show();
        }
        else if (_fold is not { IsPending: true }) Fold();
    }

    protected override void OnUpdate()
    {
        var poor = IsPoor();
        if (poor && !_poor) Show();
        _poor = poor;
    }

    private void Fold()
    {
        tip.Alive()?.SetActive(false);
        button.Alive()?.SetActive(true);
        Log.Info("tracking tip folded");
    }

    /// <summary>Whether the book is followed only roughly: a page limited and none tracked.</summary>
    private bool IsPoor()
    {
        _targets ??= [.. World.Active<ImageTarget>()];
        var limited = false;
        foreach (var target in _targets)
        {
            if (target.Status is TrackingStatus.Tracked or TrackingStatus.ExtendedTracked) return false;
            limited |= target.Status == TrackingStatus.Limited;
        }
        return limited;
    }
}
