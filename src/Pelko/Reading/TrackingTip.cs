using Pelko.Engine.Core;
using Pelko.Engine.Scheduling;
using Pelko.Engine.Tracking;
using Pelko.Engine.UI;

namespace Pelko.Reading;

/// <summary>
/// The tracking panel's tip ("Just a minute! Play in a bright environment…"): unfolded for <see cref="showSeconds"/>
/// when the reading first tracks a page and each time tracking becomes poor (a page limited, none tracked), then
/// folded into a small corner button that unfolds it again when touched. Folded, it leaves the
/// top of the view to the story: its titles and the knife game's prompt. In a portrait window the tip is laid out
/// for the narrow width (<see cref="TipLayout.Portrait"/>), and back when the window turns landscape. Main thread.
/// </summary>
public sealed class TrackingTip : Component
{
    /// <summary>The unfolded tip.</summary>
    public SceneObject? tip;

    /// <summary>The corner button that stands for the folded tip.</summary>
    public SceneObject? button;

    /// <summary>The tip's title and text labels, laid out anew for a portrait window.</summary>
    public TextLabel? title;
    public TextLabel? text;

    public float showSeconds = 5;

    private bool _firstShown;
    private bool _poor;
    private ScheduledCall? _fold;
    private List<ImageTarget>? _targets;
    private TipLayout? _landscape;
    private bool _portrait;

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
        FitWindow();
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
        FitWindow();
    }

    /// <summary>Lays the tip out for a portrait window when the window turns portrait, and back when it turns landscape.</summary>
    private void FitWindow()
    {
        var portrait = World.Screen.Height > World.Screen.Width;
        if (portrait == _portrait) return;
        if (tip.Alive()?.GetComponent<UIRect>() is not { } chip || title.Alive()?.GetComponent<UIRect>() is not { } titleRect
            || text.Alive()?.GetComponent<UIRect>() is not { } textRect) return;
        _landscape ??= TipLayout.Of(chip, titleRect, title!, textRect, text!);
        (portrait ? TipLayout.Portrait : _landscape.Value).ApplyTo(chip, titleRect, title!, textRect, text!);
        _portrait = portrait;
    }

    /// <summary>Folds the tip into its corner button now: another notice (a photo's) takes the top of the view.</summary>
    public void Fold()
    {
        _fold?.Cancel();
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
