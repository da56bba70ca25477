using System.Globalization;
using System.Text;
using Pelko.Content.Fonts;
using Pelko.Engine.Core;
using Raylib_cs;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// The UI fonts with exactly the characters the app shows. raylib only rasterises the codepoints it is given, and
/// a full Hangul set makes atlases too large, so new characters seen in labels are collected and the atlas is
/// made again (rarely: the first frames of each new screen). The glyphs are rasterised at the largest size text is
/// drawn at (up to <see cref="MaxSize"/>), so text on a large or high-density screen is drawn from glyphs as large
/// as it, not stretched from small ones.
/// <para>
/// Beside the main font, the other fonts in its folder (<see cref="FontSet"/>) draw texts whose letters it lacks (a
/// language name from the publisher's list, its captions), each text whole in one font. A letter no font has is
/// drawn as a box, with one log line naming it, rather than left out.
/// </para>
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    public const int BaseSize = 64;
    public const int MaxSize = 128;

    /// <summary>Texts prepared for drawing kept; more than this and the cache starts again.</summary>
    private const int KeptTexts = 1024;

    private const char Box = '\u25A1';

    private readonly string[] _paths;
    private readonly FontSet? _set;
    private readonly Log _log;
    private readonly SortedSet<int>[] _codepoints;
    private readonly HashSet<int>[] _missing;
    private readonly Font[] _fonts;
    private readonly bool[] _loaded;
    private readonly bool[] _grown;
    private readonly Dictionary<string, PreparedText> _shown = new(StringComparer.Ordinal);
    private readonly HashSet<int> _reported = [];
    private int _size = BaseSize;

    // Set when the main font's file is there but damaged: the built-in font stands in for it.
    private readonly bool _mainUnreadable;

    public FontAtlas(string fontPath, Log log)
    {
        _log = log;
        try
        {
            _set = FontSet.Load(fontPath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // A missing main font is named when the atlas is made; with no character map every text goes to it.
            if (File.Exists(fontPath))
            {
                // raylib trusts a font's tables and reads past the end of a file cut short (the app crashes): a main
                // font whose own tables do not hold together is not handed to it.
                _mainUnreadable = !Readable(fontPath);
                log.Error(_mainUnreadable
                    ? $"font {fontPath} cannot be read ({e.Message}); using the built-in font, which lacks Korean"
                    : $"font {fontPath} cannot be read ({e.Message}); every text is drawn with it alone");
            }
        }
        _paths = _set is null ? [fontPath] : [.. _set.Paths];
        // Every font starts with printable ASCII (raylib sizes an atlas by its glyph count, and one of a few large
        // glyphs comes out too small to hold them), the main one with Latin-1 too: the characters of most labels.
        _codepoints = [.. _paths.Select(_ => new SortedSet<int>(Enumerable.Range(32, 95)))];
        _codepoints[0].UnionWith(Enumerable.Range(0xA0, 0x60));
        _missing = [.. _paths.Select(_ => new HashSet<int>())];
        _fonts = new Font[_paths.Length];
        _loaded = new bool[_paths.Length];
        _grown = new bool[_paths.Length];
    }

    /// <summary>The main font; reading it makes again every font whose characters or size changed.</summary>
    public Font Font
    {
        get
        {
            for (int i = 1; i < _paths.Length; i++)
                if (_missing[i].Count > 0 || _grown[i]) FontOf(i);
            return FontOf(0);
        }
    }

    /// <summary>A font of the set by its index (<see cref="PreparedText.Face"/>), made again first when a new character
    /// or a larger size needs it.</summary>
    public Font FontOf(int face)
    {
        if (!_loaded[face] || _missing[face].Count > 0 || _grown[face]) Reload(face);
        return _fonts[face];
    }

    /// <summary>Notes the characters of a text; any new one makes the next <see cref="Font"/> read rebuild the atlas.</summary>
    public void Require(string text) => Prepare(text);

    /// <summary>
    /// The text as it is drawn and the font it is drawn in: in composed form (a letter and its combining accents as
    /// the one precomposed letter the fonts hold), letters no font has as boxes. Its new characters are noted.
    /// </summary>
    public PreparedText Prepare(string text)
    {
        if (_shown.TryGetValue(text, out var shown)) return shown;
        if (_shown.Count >= KeptTexts) _shown.Clear();
        var composed = Composed(text);
        var face = _set?.FontFor(composed) ?? 0;
        if (_set is not null) composed = Boxed(composed, face);
        foreach (var rune in composed.EnumerateRunes())
            if (rune.Value >= 32 && !_codepoints[face].Contains(rune.Value)) _missing[face].Add(rune.Value);
        return _shown[text] = new PreparedText(composed, face);
    }

    /// <summary>Notes a size text is drawn at; a size larger than the glyphs' makes the next <see cref="Font"/> read rasterise them larger.</summary>
    public void RequireSize(float size)
    {
        if (size <= _size || _size >= MaxSize) return;
        // In steps of 32 pixels, so a window being resized does not remake the atlas at every frame.
        _size = Math.Min(MaxSize, (int)MathF.Ceiling(size / 32) * 32);
        for (int i = 0; i < _grown.Length; i++) _grown[i] = _loaded[i];
    }

    private static string Composed(string text)
    {
        try
        {
            return text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC);
        }
        // A lone surrogate has no composed form; it is drawn as it is.
        catch (ArgumentException)
        {
            return text;
        }
    }

    /// <summary>The text with each letter its font lacks as a box; one log line names the letters not named before.</summary>
    private string Boxed(string text, int face)
    {
        var font = _set!.Maps[face];
        var lacking = false;
        foreach (var rune in text.EnumerateRunes()) lacking |= FontSet.Drawn(rune) && !font.Covers(rune.Value);
        if (!lacking) return text;
        var boxed = new StringBuilder(text.Length);
        List<string>? unnamed = null;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!FontSet.Drawn(rune) || font.Covers(rune.Value))
            {
                boxed.Append(rune.ToString());
                continue;
            }
            if (_reported.Add(rune.Value)) (unnamed ??= []).Add($"U+{rune.Value:X4}{Shown(rune)}");
            boxed.Append(font.Covers(Box) ? Box : '?');
        }
        if (unnamed is not null)
            _log.Error($"font: \"{text}\" is drawn with {Path.GetFileName(_paths[face])}, which lacks {string.Join(", ", unnamed)}" +
                       $" (they are shown as boxes; the packaged fonts are {string.Join(", ", _paths.Select(Path.GetFileName))})");
        return boxed.ToString();
    }

    private static string Shown(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format
            ? "" : $" '{rune}'";

    private void Reload(int face)
    {
        var path = _paths[face];
        _grown[face] = false;
        _codepoints[face].UnionWith(_missing[face]);
        _missing[face].Clear();
        // Text already queued in this frame's batch still samples the old atlas: draw it before the atlas goes.
        Rlgl.DrawRenderBatchActive();
        if (_loaded[face]) Raylib.UnloadFont(_fonts[face]);
        var points = _codepoints[face].ToArray();
        var usable = File.Exists(path) && !(face == 0 && _mainUnreadable);
        var font = usable ? Raylib.LoadFontEx(path, _size, points, points.Length) : Raylib.GetFontDefault();
        if (!File.Exists(path)) _log.Error($"font {path} is missing; using the built-in font, which lacks Korean");
        // Mipmaps keep small text drawn from large glyphs smooth instead of grainy.
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _fonts[face] = font;
        _loaded[face] = true;
    }

    private static bool Readable(string fontPath)
    {
        try
        {
            TrueTypeCmap.Load(fontPath);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _fonts.Length; i++)
            if (_loaded[i]) Raylib.UnloadFont(_fonts[i]);
    }
}
