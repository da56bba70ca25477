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
/// </summary>
internal sealed class TextDrawer(FontAtlas atlas)
{
    private const int LongestWord = 16;

    public void Draw(string text, RectF rect, float size, TextAlign align, bool wrap, float lineSpacing, RColor color, RColor outline, float outlineWidth)
    {
        if (text.Length == 0 || size <= 0) return;
        atlas.Require(text);
        atlas.RequireSize(size);
        var font = atlas.Font;
        var spacing = size / 32f;
        var lines = Layout(font, text, size, spacing, wrap ? rect.Width : float.PositiveInfinity, out var cutWord);
        var lineHeight = size * lineSpacing;
        var total = lineHeight * (lines.Count - 1) + size;
        for (var smallest = size / 3; wrap && (total > rect.Height + 0.5f || cutWord) && size > smallest && rect.Height > 0;)
        {
            size = MathF.Max(smallest, size * MathF.Max(0.5f, MathF.Min(0.95f, rect.Height / total)));
            spacing = size / 32f;
            outlineWidth *= size / (lineHeight / lineSpacing);
            lines = Layout(font, text, size, spacing, rect.Width, out cutWord);
            lineHeight = size * lineSpacing;
            total = lineHeight * (lines.Count - 1) + size;
        }
        var y = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Bottom - total,
            _ => rect.Y + (rect.Height - total) / 2,
        };
        foreach (var line in lines)
        {
            var width = Raylib.MeasureTextEx(font, line, size, spacing).X;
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

    public Vector2 Measure(string text, float size)
    {
        atlas.Require(text);
        return Raylib.MeasureTextEx(atlas.Font, text, size, size / 32f);
    }

    /// <summary>The size of the text laid out in lines no wider than <paramref name="maxWidth"/> (unbounded: infinity).</summary>
    public Vector2 Measure(string text, float size, float maxWidth, float lineSpacing)
    {
        atlas.Require(text);
        var spacing = size / 32f;
        var lines = Layout(atlas.Font, text, size, spacing, maxWidth, out _);
        var width = lines.Max(l => Raylib.MeasureTextEx(atlas.Font, l, size, spacing).X);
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
