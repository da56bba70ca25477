using Pelko.Engine.Core;
using Pelko.Engine.UI;

namespace Pelko.Startup;

/// <summary>
/// The language menu's scrolling area (the engine's <see cref="ScrollArea"/> on the same object does the scrolling)
/// and its hints that more languages lie out of view: while the rows are taller than the view, a bar beside them
/// whose thumb shows which part is in view, and a bobbing arrow below (or above) wherever rows are hidden, which
/// scrolls a row on when touched. With every row in view none of it shows.
/// </summary>
public sealed class LanguageScrollAdapter : Component
{
    /// <summary>The bar beside the view, and its thumb (anchored in the bar by the share of the rows in view).</summary>
    public UIRect? track;

    public UIRect? thumb;

    /// <summary>The arrows below and above the view.</summary>
    public UIRect? moreBelow;

    public UIRect? moreAbove;

    /// <summary>How far an arrow's touch scrolls, in reference units: about a row.</summary>
    public float rowStep = 180;

    private const float BobUnits = 5;
    private const float BobPerSecond = 1.5f;
    private float _belowY = float.NaN, _aboveY = float.NaN;

    /// <summary>Whether rows lie below the view.</summary>
    public bool MoreBelow => moreBelow.Alive()?.SceneObject.ActiveSelf == true;

    /// <summary>Whether rows lie above the view.</summary>
    public bool MoreAbove => moreAbove.Alive()?.SceneObject.ActiveSelf == true;

    /// <summary>The arrow below the view: the rows move up by about one.</summary>
    public void ScrollDown() => ScrollBy(rowStep);

    /// <summary>The arrow above the view: the rows move down by about one.</summary>
    public void ScrollUp() => ScrollBy(-rowStep);

    protected override void OnStart()
    {
        _belowY = moreBelow.Alive()?.position.Y ?? float.NaN;
        _aboveY = moreAbove.Alive()?.position.Y ?? float.NaN;
    }

    protected override void OnLateUpdate()
    {
        if (Extent() is not { } extent) return;
        var (position, view, rows) = extent;
        var overflow = rows - view;
        var scrolls = overflow > 0.5f;
        track.Alive()?.SceneObject.SetActive(scrolls);
        moreBelow.Alive()?.SceneObject.SetActive(scrolls && position < overflow - 0.5f);
        moreAbove.Alive()?.SceneObject.SetActive(scrolls && position > 0.5f);
        if (!scrolls) return;
        if (thumb.Alive() is { } t)
        {
            t.anchorMin = t.anchorMin with { Y = position / rows };
            t.anchorMax = t.anchorMax with { Y = (position + view) / rows };
        }
        var bob = BobUnits * MathF.Sin((float)(World.Time.SinceStart * BobPerSecond * 2 * Math.PI));
        if (moreBelow.Alive() is { } below && !float.IsNaN(_belowY)) below.position = below.position with { Y = _belowY + bob };
        if (moreAbove.Alive() is { } above && !float.IsNaN(_aboveY)) above.position = above.position with { Y = _aboveY - bob };
    }

    private void ScrollBy(float amount)
    {
        if (SceneObject.GetComponent<ScrollArea>() is { } area && Rects(area) is { } rects) area.ScrollBy(amount, rects.View, rects.Rows);
    }

    /// <summary>The scroll position, the view's height and the rows' height, in reference units; null before the
    /// layout can place them.</summary>
    private (float Position, float View, float Rows)? Extent()
    {
        if (SceneObject.GetComponent<ScrollArea>() is not { } area || Rects(area) is not { } rects) return null;
        return (area.scrollPosition, rects.View.Height, rects.Rows.Height);
    }

    /// <summary>The view's and the rows' rectangles in reference units, as the scroll area measures them.</summary>
    private (RectF View, RectF Rows)? Rects(ScrollArea area)
    {
        if (area.content.Alive() is not { } content || UILayout.Locate(SceneObject) is not { } view
            || UILayout.ScreenRect(content.SceneObject) is not { } rows || view.Scale <= 0) return null;
        return (view.Rect.Scaled(1 / view.Scale), rows.Scaled(1 / view.Scale));
    }
}
