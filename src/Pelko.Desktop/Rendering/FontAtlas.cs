using Pelko.Engine.Core;
using Raylib_cs;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// The UI font with exactly the characters the app shows. raylib only rasterises the codepoints it is given, and
/// a full Hangul set makes atlases too large, so new characters seen in labels are collected and the atlas is
/// made again (rarely: the first frames of each new screen). The glyphs are rasterised at the largest size text is
/// drawn at (up to <see cref="MaxSize"/>), so text on a large or high-density screen is drawn from glyphs as large
/// as it, not stretched from small ones.
/// </summary>
internal sealed class FontAtlas(string fontPath, Log log) : IDisposable
{
    public const int BaseSize = 64;
    public const int MaxSize = 128;
    private int _size = BaseSize;
    private bool _grown;
    private readonly SortedSet<int> _codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(0xA0, 0x60)];
    private readonly HashSet<int> _missing = [];
    private Font _font;
    private bool _loaded;

    public Font Font
    {
        get
        {
            if (!_loaded || _missing.Count > 0 || _grown) Reload();
            return _font;
        }
    }

    /// <summary>Notes the characters of a text; any new one makes the next <see cref="Font"/> read rebuild the atlas.</summary>
    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && !_codepoints.Contains(rune.Value)) _missing.Add(rune.Value);
    }

    /// <summary>Notes a size text is drawn at; a size larger than the glyphs' makes the next <see cref="Font"/> read rasterise them larger.</summary>
    public void RequireSize(float size)
    {
        if (size <= _size || _size >= MaxSize) return;
        // In steps of 32 pixels, so a window being resized does not remake the atlas at every frame.
        _size = Math.Min(MaxSize, (int)MathF.Ceiling(size / 32) * 32);
        _grown = true;
    }

    private void Reload()
    {
        _grown = false;
        _codepoints.UnionWith(_missing);
        _missing.Clear();
        // Text already queued in this frame's batch still samples the old atlas: draw it before the atlas goes.
        Rlgl.DrawRenderBatchActive();
        if (_loaded) Raylib.UnloadFont(_font);
        var points = _codepoints.ToArray();
        _font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, _size, points, points.Length) : Raylib.GetFontDefault();
        if (!File.Exists(fontPath)) log.Error($"font {fontPath} is missing; using the built-in font, which lacks Korean");
        // Mipmaps keep small text drawn from large glyphs smooth instead of grainy.
        var texture = _font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        _font.Texture = texture;
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        _loaded = true;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(_font);
    }
}
