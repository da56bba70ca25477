using System.Numerics;
using Pelko.Engine.UI;
using Raylib_cs;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// Text standing in the 3D scene, drawn once into a picture and drawn again only when its text or look changes. A
/// wrapping label with a <see cref="UIRect"/> wraps at the rectangle's width, so a long translation stays as wide as
/// the scene made room for.
/// </summary>
internal sealed class WorldTextCache(TextDrawer text) : IDisposable
{
    private readonly Dictionary<TextLabel, (Look Key, RenderTexture2D Target)> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel> _toRender = [];
    private readonly List<TextLabel> _gone = [];

    /// <summary>What the label's picture shows; compared each frame, so a value that costs nothing to make.</summary>
    private readonly record struct Look(string Text, float FontSize, Engine.Assets.Color Color, Engine.Assets.Color Outline, float OutlineWidth, TextAlign Alignment);

    public RenderTexture2D? Get(TextLabel label)
    {
        if (_targets.TryGetValue(label, out var known) && known.Key == KeyOf(label)) return known.Target;
        if (!_toRender.Contains(label)) _toRender.Add(label);
        return known.Key.Text is null ? null : known.Target;
    }

    /// <summary>Renders labels whose text changed; outside any 3D or texture pass, before the frame's drawing.</summary>
    public void Prepare(IEnumerable<TextLabel> labels)
    {
        foreach (var label in labels)
            if (label.SceneObject.GetComponentInParent<Canvas>() is null) Get(label);
        foreach (var label in _toRender)
        {
            var wrapAt = WrapWidth(label) * 2;
            var size = text.Measure(label.text, label.fontSize * 2, wrapAt, label.lineSpacing);
            var width = Math.Clamp((int)MathF.Ceiling(size.X) + 16, 8, 4096);
            var height = Math.Clamp((int)MathF.Ceiling(size.Y * label.lineSpacing) + 16, 8, 4096);
            if (_targets.Remove(label, out var old)) Raylib.UnloadRenderTexture(old.Target);
            var target = ColorTarget.Load(width, height);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            text.Draw(label.text, new RectF(0, 0, width, height), label.fontSize * 2, label.alignment, !float.IsPositiveInfinity(wrapAt), label.lineSpacing,
                Colors.ToRaylib(label.color), Colors.ToRaylib(label.outlineColor), label.outlineWidth * 2);
            Raylib.EndTextureMode();
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            _targets[label] = (KeyOf(label), target);
        }
        _toRender.Clear();
        foreach (var label in _targets.Keys)
            if (label.IsDestroyed) _gone.Add(label);
        foreach (var gone in _gone)
            if (_targets.Remove(gone, out var old)) Raylib.UnloadRenderTexture(old.Target);
        _gone.Clear();
    }

    private static float WrapWidth(TextLabel label) =>
        label.wrap && label.GetComponent<UIRect>() is { size.X: > 0 } rect ? rect.size.X : float.PositiveInfinity;

    private static Look KeyOf(TextLabel l) => new(l.text, l.fontSize, l.color, l.outlineColor, l.outlineWidth, l.alignment);

    public void Dispose()
    {
        foreach (var (_, target) in _targets.Values) Raylib.UnloadRenderTexture(target);
        _targets.Clear();
    }
}
