using System.Text;

namespace Pelko.Content.Fonts;

/// <summary>
/// The fonts the app draws text with: the main font first, then every other font file in its folder in name order,
/// for the letters the main font lacks (a language from the publisher's list may be written with them). A text is
/// drawn whole in one font, so its letters match: the first that has all of them, else the one that has most.
/// </summary>
public sealed class FontSet
{
    private static readonly string[] FontExtensions = [".ttf", ".otf"];

    private FontSet(IReadOnlyList<string> paths, IReadOnlyList<TrueTypeCmap> maps)
    {
        Paths = paths;
        Maps = maps;
    }

    /// <summary>The font files, the main one first.</summary>
    public IReadOnlyList<string> Paths { get; }

    public IReadOnlyList<TrueTypeCmap> Maps { get; }

    /// <summary>The main font and the other fonts beside it; throws <see cref="InvalidDataException"/> or
    /// <see cref="IOException"/> when one cannot be read.</summary>
    public static FontSet Load(string mainPath)
    {
        var paths = Files(mainPath);
        return new FontSet(paths, paths.Select(TrueTypeCmap.Load).ToArray());
    }

    /// <summary>The font files of the set: the main one, then the other .ttf and .otf files in its folder by name.</summary>
    public static IReadOnlyList<string> Files(string mainPath)
    {
        var paths = new List<string> { mainPath };
        var folder = Path.GetDirectoryName(Path.GetFullPath(mainPath))!;
        if (Directory.Exists(folder))
            paths.AddRange(Directory.EnumerateFiles(folder)
                .Where(f => FontExtensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase)
                            && Path.GetFileName(f) != Path.GetFileName(mainPath))
                .Order(StringComparer.Ordinal));
        return paths;
    }

    public static FontSet Of(IReadOnlyList<string> paths, IReadOnlyList<TrueTypeCmap> maps) => new(paths, maps);

    /// <summary>Whether a character needs a glyph: spaces and control characters draw nothing.</summary>
    public static bool Drawn(Rune rune) => !Rune.IsControl(rune) && !Rune.IsWhiteSpace(rune);

    /// <summary>The font a text is drawn in: the first holding all its letters, else the one holding most (the main
    /// one on a tie).</summary>
    public int FontFor(string text)
    {
        int best = 0, bestMissing = int.MaxValue;
        for (int f = 0; f < Maps.Count; f++)
        {
            var missing = 0;
            foreach (var rune in text.EnumerateRunes())
                if (Drawn(rune) && !Maps[f].Covers(rune.Value)) missing++;
            if (missing == 0) return f;
            if (missing < bestMissing) (best, bestMissing) = (f, missing);
        }
        return best;
    }

    /// <summary>The letters of a text that no font of the set holds, in order, each once.</summary>
    public IReadOnlyList<int> Uncovered(string text)
    {
        var missing = new SortedSet<int>();
        foreach (var rune in text.Normalize(NormalizationForm.FormC).EnumerateRunes())
            if (Drawn(rune) && !Maps.Any(m => m.Covers(rune.Value))) missing.Add(rune.Value);
        return [.. missing];
    }
}
