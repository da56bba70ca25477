using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Scheduling;
using Pelko.Engine.Tracking;
using Pelko.Engine.UI;

namespace Pelko.Reading;

/// <summary>
/// The tracking panel's tip ("Just a minute! Play in a bright environment…"): unfolded for <see cref="showSeconds"/>
/// when the reading first tracks a page and each time tracking becomes poor (a page limited, none tracked), then
/// folded into a small corner button that unfolds it again when touched. Folded, it leaves the
/// top of the view to the story: its titles and the knife game's prompt. In a portrait window the tip is laid out
/// for the narrow width (<see cref="TipLayout.Portrait"/>), and back when the window turns landscape. Unfolded, it
/// stands where it covers none of the spread (<see cref="TipLayout.Place"/>: below the spread in a portrait window
/// where the desk shows there, at the foot of a landscape one); while the window has no such room it stays folded, unless the reader asked for it
/// with the corner button. Main thread.
/// </summary>
public sealed class TrackingTip : Component
{
    // Kept from frame to frame: the placement runs every frame.
    private readonly List<RectF> _obstacles = [];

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
    private bool _asked;
    private readonly SceneLookup<BookController> _book = new("BookController");

    public bool IsUnfolded => tip.Alive() is { ActiveSelf: true };

    /// <summary>Unfolds the tip for a few seconds (the corner button): asked for, it stays over the spread where it has no other room.</summary>
    public void Show() => Unfold(asked: true);

    private void Unfold(bool asked)
    {
        _asked = asked;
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
            Unfold(asked: false);
        }
        else if (_fold is not { IsPending: true }) Fold();
    }

    protected override void OnUpdate()
    {
        var poor = IsPoor();
        if (poor && !_poor) Unfold(asked: false);
        _poor = poor;
        FitWindow();
        StandClear();
    }

    /// <summary>Lays the tip out for a portrait window when the window turns portrait, and back when it turns landscape.</summary>
    private void FitWindow()
    {
        var portrait = World.Screen.Height > World.Screen.Width;
        if (tip.Alive()?.GetComponent<UIRect>() is not { } chip || title.Alive()?.GetComponent<UIRect>() is not { } titleRect
            || text.Alive()?.GetComponent<UIRect>() is not { } textRect) return;
        // The scene's own layout, taken before the chip is first moved off the spread.
        _landscape ??= TipLayout.Of(chip, titleRect, title!, textRect, text!);
        if (portrait == _portrait) return;
        (portrait ? TipLayout.Portrait : _landscape.Value).ApplyTo(chip, titleRect, title!, textRect, text!);
        _portrait = portrait;
    }

    /// <summary>
    /// Stands the unfolded chip, at its own place or shifted, where it covers none of the spread; folds it where
    /// nothing is clear. Before the late step, so the signer and the text card, placed there, see where it stands.
    /// </summary>
    private void StandClear()
    {
        if (_fold is not { IsPending: true } || tip.Alive() is not { } shown || shown.GetComponent<UIRect>() is not { } chip || _landscape is not { } landscape) return;
        var own = (_portrait ? TipLayout.Portrait : landscape).Chip;
        own.ApplyTo(chip);
        // Where it stands is found before it is shown or folded, so it is not switched on and off within a frame.
        if (Camera.Main(World) is not { } camera || SpreadOnScreen.Story(_book.Get(World), camera) is not { } story
            || UILayout.Locate(shown) is not { } placed || UILayout.Locate(SceneObject) is not { Scale: > 0 } units)
        {
            Unfolded(true);
            return;
        }
        SpreadOnScreen.Obstacles(World, camera, _obstacles);
        // The signer and the text card stay for the whole spread: the tip, a few seconds' notice, leaves them uncovered.
        foreach (var signer in World.Active<SignVideoPlacement>())
            if (signer.Placed is { } at) _obstacles.Add(at);
        foreach (var card in World.Active<TextCardPlacement>())
            if (card is { Placed: { } at, holder.SceneObject.ActiveInHierarchy: true }) _obstacles.Add(at);
        var window = new Vector2(World.Screen.Width, World.Screen.Height);
        var box = placed.Rect;
        RectF? foot = null;
        if (!_portrait)
        {
            var (k, f) = (units.Scale, TipLayout.LandscapeFoot);
            var width = window.X + f.Size.X * k;
            foot = new RectF((window.X - width) / 2, window.Y + f.Position.Y * k - box.Height, width, box.Height);
        }
        if (TipLayout.Place(window, box, foot, story, _obstacles) is not { } place)
        {
            // Folded while there is no room, and unfolded again should the reader make room before its time is up.
            Unfolded(_asked);
            return;
        }
        Unfolded(true);
        if (place == foot) (TipLayout.LandscapeFoot with { Size = TipLayout.LandscapeFoot.Size with { Y = own.Size.Y } }).ApplyTo(chip);
        else chip.position = own.Position with { Y = own.Position.Y + (place.Y - box.Y) / units.Scale };
    }

    private void Unfolded(bool unfolded)
    {
        if (tip.Alive() is { } shown && shown.ActiveSelf != unfolded) shown.SetActive(unfolded);
        if (button.Alive() is { } corner && corner.ActiveSelf == unfolded) corner.SetActive(!unfolded);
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
