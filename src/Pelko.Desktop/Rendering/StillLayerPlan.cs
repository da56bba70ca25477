using Pelko.Engine.UI;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// Which runs of the UI's elements are drawn from a picture of themselves rather than anew. An element is still once
/// it has looked the same (its key: rectangle, colours, picture, text…) for <see cref="SettleFrames"/> frames; a run
/// of still elements, in drawing order, is worth a layer when drawing it costs clearly more than laying its picture
/// over the screen would (the area its elements cover against the area of the run's bounds). Up to
/// <see cref="MaxLayers"/> runs get layers. Each run has a signature; a layer whose signature is unchanged is reused,
/// any change in the run's elements makes it drawn again. State only, stepped a frame at a time: the UI renderer
/// draws and lays the layers.
/// </summary>
internal sealed class StillLayerPlan
{
    public const int SettleFrames = 20;
    public const int MaxLayers = 3;

    /// <summary>A run worth a layer: drawing its elements must cost this many times laying its bounds.</summary>
    public const float Saving = 1.5f;

    private readonly List<int> _keys = [];
    private readonly List<object> _objects = [];
    private readonly List<int> _stable = [];
    private readonly List<Run> _runs = [];

    /// <summary>A run of still elements [Start, End) in drawing order, the screen rectangle its drawing covers, and its signature.</summary>
    internal readonly record struct Run(int Start, int End, RectF Bounds, int Signature);

    /// <summary>This frame's runs to draw from layers, in drawing order.</summary>
    public IReadOnlyList<Run> Runs => _runs;

    /// <summary>
    /// Steps a frame: <paramref name="key"/> says how each element looks, <paramref name="cover"/> the screen area its
    /// drawing covers (and fills, so text drawn with an outline counts several times), <paramref name="reach"/> the
    /// rectangle its drawing can touch.
    /// </summary>
    public void Step(IReadOnlyList<UIElement> elements, Func<UIElement, int> key, Func<UIElement, float> cover, Func<UIElement, RectF> reach)
    {
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            var k = key(e);
            var same = i < _keys.Count && _keys[i] == k && ReferenceEquals(_objects[i], e.Object);
            if (i < _keys.Count)
            {
                _stable[i] = same ? _stable[i] + 1 : 0;
                _keys[i] = k;
                _objects[i] = e.Object;
            }
            else
            {
                _keys.Add(k);
                _objects.Add(e.Object);
                _stable.Add(0);
            }
        }
        if (_keys.Count > elements.Count)
        {
            _keys.RemoveRange(elements.Count, _keys.Count - elements.Count);
            _objects.RemoveRange(elements.Count, _objects.Count - elements.Count);
            _stable.RemoveRange(elements.Count, _stable.Count - elements.Count);
        }

        _runs.Clear();
        for (var start = 0; start < elements.Count && _runs.Count < MaxLayers;)
        {
            if (_stable[start] < SettleFrames)
            {
                start++;
                continue;
            }
            var end = start;
            float covered = 0;
            var bounds = reach(elements[start]);
            var signature = new HashCode();
            signature.Add(start);
            for (; end < elements.Count && _stable[end] >= SettleFrames; end++)
            {
                covered += cover(elements[end]);
                bounds = Union(bounds, reach(elements[end]));
                signature.Add(_keys[end]);
            }
            if (end - start >= 2 && covered >= Saving * bounds.Width * bounds.Height)
                _runs.Add(new Run(start, end, bounds, signature.ToHashCode()));
            start = end;
        }
    }

    private static RectF Union(RectF a, RectF b)
    {
        if (a.Width <= 0 || a.Height <= 0) return b;
        if (b.Width <= 0 || b.Height <= 0) return a;
        var (x0, y0) = (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var (x1, y1) = (MathF.Max(a.Right, b.Right), MathF.Max(a.Bottom, b.Bottom));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
