using Pelko.Engine.Core;
using Pelko.Engine.Tracking;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Platform;

namespace Pelko.Tracking;

/// <summary>
/// Coaches a reader whose pages are not found. While no image target of the scene has had a pose for
/// <see cref="quietSeconds"/> and the tracker names a likely reason, the object's first child (a chip holding a text
/// label) shows that reason in the reader's language; it hides the moment a page is seen or the reason goes.
/// </summary>
public sealed class SearchHintLabel : Component
{
    /// <summary>How long no page must have been seen before a reason is shown.</summary>
    public float quietSeconds = 3;

    private double _lastSeen;
    private ArSearchHint? _shown;

    public ArSearchHint Shown => _shown ?? ArSearchHint.None;

    protected override void OnEnable()
    {
        _lastSeen = World.Time.SinceStart;
        // The first update hides the chip, once the scene around it is built.
        _shown = null;
    }

    protected override void OnUpdate()
    {
        var now = World.Time.SinceStart;
        if (World.Active<ImageTarget>().Any(t => t.Status != TrackingStatus.NoPose)) _lastSeen = now;
        var hint = now - _lastSeen < quietSeconds ? ArSearchHint.None : World.Services.Get<IArTracker>()?.SearchHint ?? ArSearchHint.None;
        if (hint != _shown) Show(hint);
    }

    private void Show(ArSearchHint hint)
    {
        _shown = hint;
        if (Transform.ChildCount == 0) return;
        var chip = Transform.GetChild(0).SceneObject;
        if (hint != ArSearchHint.None && chip.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label)
            label.Text = TrackerTexts.Hint(hint, LanguageData.CurrentLanguageCode);
        chip.SetActive(hint != ArSearchHint.None);
    }
}
