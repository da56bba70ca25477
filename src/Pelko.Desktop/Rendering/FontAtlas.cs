using Pelko.Engine.Core;
using Raylib_cs;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// The UI font with exactly the characters the app shows. raylib only rasterises the codepoints it is given, and
/// a full Hangul set makes atlases too large, so new characters seen in labels are collected and the atlas is
/// made again (rarely: the first frames of each new screen).
/// </summary>
internal sealed class FontAtlas(string fontPath, Log log) : IDisposable
{
    public const int BaseSize = 64;
    private readonly SortedSet<int> _codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(0xA0, 0x60)];
    private readonly HashSet<int> _missing = [];
    private Font _font;
    private bool _loaded;

    public Font Font
    {
        get
        {
            if (!_loaded || _missing.Count > 0) Reload();
            return _font;
        }
    }

    /// <summary>Notes the characters of a text; any new one makes the next <see cref="Font"/> read rebuild the atlas.</summary>
    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && !_codepoints.Contains(rune.Value)) _missing.Add(rune.Value);
    }

    private void Reload()
    {
        _codepoints.UnionWith(_missing);
        _missing.Clear();
        // Text already queued in this frame's batch still samples the old atlas: draw it before the atlas goes.
        Rlgl.DrawRenderBatchActive();
        if (_loaded) Raylib.UnloadFont(_font);
        var points = _codepoints.ToArray();
        _font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, BaseSize, points, points.Length) : Raylib.GetFontDefault();
        if (!File.Exists(fontPath)) log.Error($"font {fontPath} is missing; using the built-in font, which lacks Korean");
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _loaded = true;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(_font);
    }
}
