/*
 * Breaks text into lines or sentences and draws it centred on a Skia canvas. Wrap measures with
 * the font it is given, so DrawLines must get the same font for the lines to fit;
 * TextPicture.Render pairs them in this way. Sentences and DrawOutlined work on their own.
 */
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>Wraps and draws text in the packaged font.</summary>
internal static class TextLayout
{
    /// <summary>
    /// Fills each line greedily. Runs of spaces collapse to one, and an empty paragraph adds no
    /// line.
    /// </summary>
    public static List<string> Wrap(string text, SKFont font, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (font.MeasureText(candidate) <= maxWidth) { line = candidate; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                // A word wider than maxWidth is cut into the longest pieces that fit. With 10 per
                // letter and a limit of 30, "aa bbbb" gives "aa", "bbb", "b". A piece keeps at
                // least one character even if that is too wide, so the loop ends.
                while (font.MeasureText(line) > maxWidth && line.Length > 1)
                {
                    int cut = line.Length - 1;
                    while (cut > 1 && font.MeasureText(line[..cut]) > maxWidth) cut--;
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            if (line.Length > 0) lines.Add(line);
        }
        return lines;
    }

    /// <summary>Splits a text into sentences, keeping closing quotes with their sentence.</summary>
    public static List<string> Sentences(string text)
    {
        var result = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] is not ('.' or '!' or '?')) continue;
            int end = i + 1;
            while (end < text.Length && text[end] is '"' or '»' or '«' or '.' or '!' or '?') end++;
            // A mark ends a sentence only before a space or the end of the text, so "3.14" stays
            // whole.
            if (end < text.Length && text[end] != ' ') continue;
            result.Add(text[start..end].Trim());
            start = end;
            i = end;
        }
        // Keeps a last sentence that has no closing mark, but not trailing spaces.
        if (start < text.Length && text[start..].Trim().Length > 0) result.Add(text[start..].Trim());
        return result;
    }

    public static void DrawLines(SKCanvas c, IReadOnlyList<string> lines, SKFont font, float cx, float top, float lineHeight, SKColor color)
    {
        using var paint = Ink.Fill(color);
        // DrawText takes a baseline, so the font size is added to top. Top 40, size 46 and line
        // height 64 give baselines 86 and 150.
        for (int i = 0; i < lines.Count; i++)
            c.DrawText(lines[i], cx, top + font.Size + i * lineHeight, SKTextAlign.Center, font, paint);
    }

    /// <summary>Text with a thick outline, for titles.</summary>
    public static void DrawOutlined(SKCanvas c, string text, float x, float baseline, SKFont font, SKColor fill, SKColor outline, float width)
    {
        // The stroke is centred on the letter edge and the fill then covers its inner half, so a
        // width of 12 shows about 6.
        using (var stroke = Ink.Stroke(outline, width)) c.DrawText(text, x, baseline, SKTextAlign.Center, font, stroke);
        using (var paint = Ink.Fill(fill)) c.DrawText(text, x, baseline, SKTextAlign.Center, font, paint);
    }
}
