using System.Numerics;
using Pelko.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// Lays text out in a rectangle: explicit line breaks, word wrap (or character wrap for long unspaced runs), alignment.
/// Wrapped text that would still overflow its rectangle's height, or that would have to cut a word wider than the
/// rectangle, is drawn smaller until it fits (down to a third of its size), so a long name stays inside its panel
/// whole. Runs of more than <see cref="LongestWord"/> characters are unspaced script, broken between characters.
/// Each text is drawn in the font <see cref="FontAtlas.Prepare"/> gives it, as it gives it.
/// </summary>
internal sealed class TextDrawer(FontAtlas atlas)
{
    private const int LongestWord = 16;

    /// <summary>Laid-out texts kept; more than this and the cache starts again (a text that changes every frame, a counter).</summary>
    private const int KeptLayouts = 512;

    private readonly Dictionary<LayoutKey, Laid> _laid = [];

    /// <summary>What a layout depends on: the text, the box, the size asked for, and the atlas it was measured with.</summary>
    private readonly record struct LayoutKey(string Text, float Width, float Height, float Size, bool Wrap, float LineSpacing, uint Atlas);

    /// <summary>A text laid out: its lines and their widths, and the size it was drawn at to fit (with the outline's scale).</summary>
    private sealed record Laid(string[] Lines, float[] Widths, float Size, float OutlineScale);

    public void Draw(string text, RectF rect, float size, TextAlign align, bool wrap, float lineSpacing, RColor color, RColor outline, float outlineWidth)
    {
        if (text.Length == 0 || size <= 0) return;
        (text, var face) = atlas.Prepare(text);
        atlas.RequireSize(size);
        var font = atlas.FontOf(face);
        var key = new LayoutKey(text, rect.Width, rect.Height, size, wrap, lineSpacing, font.Texture.Id);
        if (!_laid.TryGetValue(key, out var laid))
        {
            if (_laid.Count >= KeptLayouts) _laid.Clear();
            _laid[key] = laid = Fit(font, text, rect, size, wrap, lineSpacing);
        }
        var lines = laid.Lines;
        size = laid.Size;
        var spacing = size / 32f;
        outlineWidth *= laid.OutlineScale;
        var lineHeight = size * lineSpacing;
        var total = lineHeight * (lines.Length - 1) + size;
        var y = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Bottom - total,
            _ => rect.Y + (rect.Height - total) / 2,
        };
        for (var i = 0; i < lines.Length; i++)
        {
            var (line, width) = (lines[i], laid.Widths[i]);
            var x = align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.Right - width,
                _ => rect.X + (rect.Width - width) / 2,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (outlineWidth > 0 && outline.A > 0)
                for (var a = 0; a < 8; a++)
                {
                    var offset = new Vector2(MathF.Cos(a * MathF.PI / 4), MathF.Sin(a * MathF.PI / 4)) * outlineWidth;
                    Raylib.DrawTextEx(font, line, at + offset, size, spacing, outline);
                }
            Raylib.DrawTextEx(font, line, at, size, spacing, color);
            y += lineHeight;
        }
    }

    /// <summary>
    /// Wraps the text in the box; wrapped text that would still overflow its height, or cut a word, is made smaller
    /// until it fits, down to a third of its size.
    /// </summary>
    private static Laid Fit(Font font, string text, RectF rect, float size, bool wrap, float lineSpacing)
    {
        var spacing = size / 32f;
        var lines = Layout(font, text, size, spacing, wrap ? rect.Width : float.PositiveInfinity, out var cutWord);
        var lineHeight = size * lineSpacing;
        var total = lineHeight * (lines.Count - 1) + size;
        var outlineScale = 1f;
        for (var smallest = size / 3; wrap && (total > rect.Height + 0.5f || cutWord) && size > smallest && rect.Height > 0;)
        {
            size = MathF.Max(smallest, size * MathF.Max(0.5f, MathF.Min(0.95f, rect.Height / total)));
            spacing = size / 32f;
            outlineScale *= size / (lineHeight / lineSpacing);
            lines = Layout(font, text, size, spacing, rect.Width, out cutWord);
            lineHeight = size * lineSpacing;
            total = lineHeight * (lines.Count - 1) + size;
        }
        var widths = lines.Select(line => Raylib.MeasureTextEx(font, line, size, spacing).X).ToArray();
        return new Laid([.. lines], widths, size, outlineScale);
    }

    public Vector2 Measure(string text, float size)
    {
        (text, var face) = atlas.Prepare(text);
        return Raylib.MeasureTextEx(atlas.FontOf(face), text, size, size / 32f);
    }

    /// <summary>The size of the text laid out in lines no wider than <paramref name="maxWidth"/> (unbounded: infinity).</summary>
    public Vector2 Measure(string text, float size, float maxWidth, float lineSpacing)
    {
        (text, var face) = atlas.Prepare(text);
        var font = atlas.FontOf(face);
        var spacing = size / 32f;
        var lines = Layout(font, text, size, spacing, maxWidth, out _);
        var width = lines.Max(l => Raylib.MeasureTextEx(font, l, size, spacing).X);
        return new Vector2(width, size * lineSpacing * (lines.Count - 1) + size);
    }

    private static List<string> Layout(Font font, string text, float size, float spacing, float maxWidth, out bool cutWord)
    {
        var result = new List<string>();
        cutWord = false;
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || Raylib.MeasureTextEx(font, paragraph, size, spacing).X <= maxWidth)
            {
                result.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (Raylib.MeasureTextEx(font, candidate, size, spacing).X <= maxWidth)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) result.Add(line);
                line = word;
                // A single run wider than the box breaks between characters.
                cutWord |= word.Length <= LongestWord && Raylib.MeasureTextEx(font, word, size, spacing).X > maxWidth;
                while (line.Length > 1 && Raylib.MeasureTextEx(font, line, size, spacing).X > maxWidth)
                {
                    var cut = line.Length - 1;
                    while (cut > 1 && Raylib.MeasureTextEx(font, line[..cut], size, spacing).X > maxWidth) cut--;
                    result.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            result.Add(line);
        }
        return result;
    }
}
