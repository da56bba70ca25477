/*
 * Paints the collected UI elements in order each frame, splitting them between direct drawing and
 * window-sized render textures kept from earlier frames. Draw first steps the plan with a key, a
 * cost and a reach for each element, and the plan's runs then say which stretches go through
 * DrawLayer and which through DrawRange. DrawLayer fills a texture by calling the same DrawRange,
 * so both ways end in DrawElement and its image, scrollbar and label drawing. The layers persist
 * between frames and are matched by signature and window size. What DrawElement reads must
 * therefore also be hashed in KeyOf, or a layer would go on showing an old look.
 */
using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// Draws the UI trees: images and shapes, button looks, scrollbars and text, clipped by scroll areas and faded by UI
/// groups. Runs of elements that stay still (a title screen's art and text under a moving whale) are drawn once into
/// a layer the size of the window and laid from it each frame after (<see cref="StillLayerPlan"/>), so a software
/// renderer fills their pixels once, not every frame.
/// </summary>
internal sealed class UiRenderer(TextureCache textures, TextDrawer text) : IDisposable
{
    /// <summary>
    /// OpenGL's own numeric values for blend factors and the add equation, which raylib's separate
    /// blend call takes as plain integers.
    /// </summary>
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly StillLayerPlan _plan = new();
    /// <summary>
    /// A slot is null until first needed. Its signature names the run the texture holds, which lets
    /// a later frame lay it without drawing the elements again.
    /// </summary>
    private readonly (RenderTexture2D Target, int Signature)?[] _layers = new (RenderTexture2D, int)?[StillLayerPlan.MaxLayers];
    /// <summary>
    /// Slots already laid in the current frame, cleared by each Draw so that a later run cannot
    /// take one of them.
    /// </summary>
    private readonly bool[] _layerUsed = new bool[StillLayerPlan.MaxLayers];
    private readonly List<UIElement> _elements = [];

    public void Draw(World world)
    {
        var elements = _elements;
        UILayout.Collect(world, elements);
        // Must come before Runs is read, since it rebuilds that list from this frame's elements.
        _plan.Step(elements, KeyOf, CoverOf, ReachOf);
        Array.Clear(_layerUsed);
        // First element not yet painted. With 12 elements and one run [3, 8), elements 0 to 2 are
        // drawn, then the layer is laid, then 8 to 11 are drawn, so overlaps keep their order.
        var next = 0;
        foreach (var run in _plan.Runs)
        {
            DrawRange(elements, next, run.Start, world.Screen);
            DrawLayer(elements, run, world.Screen);
            next = run.End;
        }
        DrawRange(elements, next, elements.Count, world.Screen);
    }

    /// <summary>
    /// Draws elements from start up to, but not including, end. The scissor is left off on return,
    /// so the layer or range that follows is not clipped by this one's last element.
    /// </summary>
    private void DrawRange(List<UIElement> elements, int start, int end, ScreenInfo screen)
    {
        RectF? scissor = null;
        for (var i = start; i < end; i++)
        {
            var e = elements[i];
            if (e.Alpha <= 0.001f) continue;
            var full = e.Clip.Width >= screen.Width && e.Clip.Height >= screen.Height;
            // The scissor is changed only when the clip differs from the one in force, because
            // each change makes raylib flush its batch. Neighbours in one scroll area share a
            // single scissor.
            if (!full && scissor != e.Clip)
            {
                if (scissor is not null) Raylib.EndScissorMode();
                Raylib.BeginScissorMode((int)e.Clip.X, (int)e.Clip.Y, (int)MathF.Ceiling(e.Clip.Width), (int)MathF.Ceiling(e.Clip.Height));
                scissor = e.Clip;
            }
            else if (full && scissor is not null)
            {
                Raylib.EndScissorMode();
                scissor = null;
            }
            DrawElement(e);
        }
        if (scissor is not null) Raylib.EndScissorMode();
    }

    /// <summary>Lays a still run's layer over the screen, drawing it first when the run is new or changed.</summary>
    private void DrawLayer(List<UIElement> elements, StillLayerPlan.Run run, ScreenInfo screen)
    {
        var slot = Slot(run.Signature, screen);
        if (slot < 0)
        {
            slot = FreeSlot();
            if (slot < 0)
            {
                // With no slot free the run is drawn straight to the target like any other range,
                // so it costs more but still appears.
                DrawRange(elements, run.Start, run.End, screen);
                return;
            }
            var target = _layers[slot] is { } old && Fits(old.Target, screen) ? old.Target : NewTarget(slot, screen);
            Raylib.BeginTextureMode(target);
            // Cleared to full transparency so that places no element covers let the screen show
            // through when the layer is laid.
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            // Colour blends as usual; coverage adds up, so the layer holds premultiplied colour and lays over the screen exactly.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            // The factors must be set before this mode is begun. White at alpha 0.5 over the
            // cleared layer stores colour 0.5 and alpha 0.5; ordinary alpha blending would store
            // alpha 0.25, and the screen behind would show through too strongly.
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            DrawRange(elements, run.Start, run.End, screen);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            _layers[slot] = (target, run.Signature);
        }
        _layerUsed[slot] = true;
        var layer = _layers[slot]!.Value.Target.Texture;
        // Bounds are held to the layer and rounded outwards to whole pixels, so 10.4 to 50.2
        // becomes 10 to 51. Source and destination have the same size, so the picture is laid
        // without scaling.
        var x0 = MathF.Floor(Math.Clamp(run.Bounds.X, 0, layer.Width));
        var y0 = MathF.Floor(Math.Clamp(run.Bounds.Y, 0, layer.Height));
        var x1 = MathF.Ceiling(Math.Clamp(run.Bounds.Right, 0, layer.Width));
        var y1 = MathF.Ceiling(Math.Clamp(run.Bounds.Bottom, 0, layer.Height));
        // A run wholly outside the window has nothing to lay. Otherwise, for rows 100 to 300 of a
        // 1080-high layer, the source starts at 780 with height -200.
        if (x1 <= x0 || y1 <= y0) return;
        // A render texture's rows run bottom up: a negative height reads them top down.
        var source = new Rectangle(x0, layer.Height - y1, x1 - x0, -(y1 - y0));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(layer, source, new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0, RColor.White);
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Finds the slot already holding this run at the present window size, or gives -1. A layer of
    /// another size never matches, so resizing the window forces a redraw.
    /// </summary>
    private int Slot(int signature, ScreenInfo screen)
    {
        for (var i = 0; i < _layers.Length; i++)
            if (_layers[i] is { } known && known.Signature == signature && Fits(known.Target, screen)) return i;
        return -1;
    }

    /// <summary>A layer that no run of this frame shows, free to draw over; -1 when there is none.</summary>
    private int FreeSlot()
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            if (_layerUsed[i]) continue;
            if (_layers[i] is not { } known) return i;
            var shown = false;
            // A layer wanted by a run later in this frame is kept, though not yet marked used.
            // Drawing over it would make that run be drawn again.
            foreach (var run in _plan.Runs) shown |= run.Signature == known.Signature;
            if (!shown) return i;
        }
        return -1;
    }

    private static bool Fits(RenderTexture2D target, ScreenInfo screen) => target.Texture.Width == screen.Width && target.Texture.Height == screen.Height;

    /// <summary>
    /// Frees the slot's old texture before loading one of the window's size. The slot still refers
    /// to the freed texture on return, so the caller has to store the new one there.
    /// </summary>
    private RenderTexture2D NewTarget(int slot, ScreenInfo screen)
    {
        if (_layers[slot] is { } old) Raylib.UnloadRenderTexture(old.Target);
        return ColorTarget.Load(screen.Width, screen.Height);
    }

    /// <summary>How the element looks this frame: what its drawing reads.</summary>
    private static int KeyOf(UIElement e)
    {
        // Only enabled components are hashed, matching DrawElement, so switching one on or off
        // normally changes the key and restarts the element's settling count.
        var key = new HashCode();
        key.Add(e.Rect);
        key.Add(e.Clip);
        key.Add(e.Alpha);
        key.Add(e.Scale);
        var obj = e.Object;
        if (obj.GetComponent<Button>() is { Enabled: true } button)
        {
            key.Add(button.StateColor);
            key.Add(button.interactable);
            key.Add(button.IsPressed);
            key.Add(button.IsHovered);
        }
        if (obj.GetComponent<UIImage>() is { Enabled: true } image)
        {
            key.Add(image.texture);
            // The same texture object can receive a new picture; its version changes the key when
            // the reference does not.
            key.Add(image.texture?.Version);
            key.Add(image.color);
            key.Add(image.shape);
            key.Add(image.cornerRadius);
            key.Add(image.outlineColor);
            key.Add(image.outlineWidth);
            key.Add(image.preserveAspect);
            key.Add(image.cropToFill);
            key.Add(image.fillAmount);
        }
        if (obj.GetComponent<Scrollbar>() is { Enabled: true } bar)
        {
            key.Add(bar.size);
            key.Add(bar.value);
        }
        if (obj.GetComponent<TextLabel>() is { Enabled: true } label)
        {
            key.Add(label.text);
            key.Add(label.fontSize);
            key.Add(label.alignment);
            key.Add(label.wrap);
            key.Add(label.lineSpacing);
            key.Add(label.color);
            key.Add(label.outlineColor);
            key.Add(label.outlineWidth);
        }
        return key.ToHashCode();
    }

    /// <summary>The pixels the element's drawing fills, roughly: text with an outline is drawn nine times.</summary>
    private static float CoverOf(UIElement e)
    {
        if (e.Alpha <= 0.001f) return 0;
        var shown = e.Rect.Intersect(e.Clip);
        var area = shown.Width * shown.Height;
        var cover = 0f;
        if (e.Object.GetComponent<UIImage>() is { Enabled: true }) cover += area;
        if (e.Object.GetComponent<Scrollbar>() is { Enabled: true }) cover += area;
        // Glyphs are taken to fill half their box. A 200 by 50 label counts 5000 without an
        // outline and 45000 with one, for eight offset copies plus the text itself.
        if (e.Object.GetComponent<TextLabel>() is { Enabled: true } label && label.text.Length > 0)
            cover += area * 0.5f * (label.outlineWidth > 0 && label.outlineColor.A > 0 ? 9 : 1);
        return cover;
    }

    /// <summary>Where the element's drawing can reach: its rectangle grown for a pressed button, an outline or text running over, within its clip.</summary>
    private static RectF ReachOf(UIElement e)
    {
        // An empty rectangle is passed over when the plan joins bounds, so an invisible element
        // does not widen its run's layer.
        if (e.Alpha <= 0.001f) return default;
        // A hovered button grows 4%, or 2% on each side, which the 5% covers. A 400 by 100 element
        // gets 0.05 * 400 + 8 = 28 pixels on each side.
        var margin = 0.05f * MathF.Max(e.Rect.Width, e.Rect.Height) + 8;
        if (e.Object.GetComponent<TextLabel>() is { Enabled: true } label) margin += (label.fontSize + label.outlineWidth) * e.Scale;
        var grown = new RectF(e.Rect.X - margin, e.Rect.Y - margin, e.Rect.Width + 2 * margin, e.Rect.Height + 2 * margin);
        return grown.Intersect(e.Clip);
    }

    /// <summary>
    /// Unloads the layers only; the texture cache and text drawer are left to their owner. Clearing
    /// the slots keeps a second call from unloading them twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var layer in _layers)
            if (layer is { } known) Raylib.UnloadRenderTexture(known.Target);
        Array.Clear(_layers);
    }

    private void DrawElement(UIElement e)
    {
        var obj = e.Object;
        var rect = e.Rect;
        var tint = Engine.Assets.Color.White;
        if (obj.GetComponent<Button>() is { Enabled: true } button)
        {
            tint = button.StateColor;
            // A button that is not interactable keeps its size even if pressed or hovered, and
            // pressed wins over hovered. A 200-wide button becomes 192 or 208, about its centre.
            var grow = !button.interactable ? 1f : button.IsPressed ? 0.96f : button.IsHovered ? 1.04f : 1f;
            rect = new RectF(rect.Center.X - rect.Width * grow / 2, rect.Center.Y - rect.Height * grow / 2, rect.Width * grow, rect.Height * grow);
        }
        if (obj.GetComponent<UIImage>() is { Enabled: true } image) DrawImage(image, rect, tint, e.Alpha, e.Scale);
        if (obj.GetComponent<Scrollbar>() is { Enabled: true } bar) DrawScrollbar(bar, rect, e.Alpha);
        // Drawn last so the label lies over the image and scrollbar. It is aligned in the grown
        // rectangle, but its font size does not follow the button's growth.
        if (obj.GetComponent<TextLabel>() is { Enabled: true } label)
            text.Draw(label.text, rect, label.fontSize * e.Scale, label.alignment, label.wrap, label.lineSpacing,
                Colors.ToRaylib(label.color, e.Alpha), Colors.ToRaylib(label.outlineColor, e.Alpha), label.outlineWidth * e.Scale);
    }

    private void DrawImage(UIImage image, RectF rect, Engine.Assets.Color tint, float alpha, float scale)
    {
        // A null texture does not count as waiting: it goes on to be drawn as a plain shape, as
        // does a picture that failed to load.
        if (TextureCache.IsWaiting(image.texture)) return;
        var color = Colors.ToRaylib(image.color * tint, alpha);
        var fill = Math.Clamp(image.fillAmount, 0, 1);
        var r = new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);
        if (textures.Get(image.texture) is { } gpu)
        {
            var dest = r;
            if (image.preserveAspect && gpu.Height > 0)
            {
                // Fits the whole picture inside, centred. A 1600 by 900 picture in a 400 by 400
                // box becomes 400 by 225, placed 87.5 down.
                var aspect = gpu.Width / (float)gpu.Height;
                var w = MathF.Min(rect.Width, rect.Height * aspect);
                var h = w / aspect;
                dest = new Rectangle(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
            }
            var source = new Rectangle(0, 0, gpu.Width * fill, gpu.Height);
            if (image.cropToFill && gpu.Height > 0 && rect.Height > 0)
            {
                // The part of the picture with the rectangle's aspect, centred.
                var (aspect, wanted) = (gpu.Width / (float)gpu.Height, rect.Width / rect.Height);
                // A picture wider than the box loses its sides, a taller one its top and bottom.
                // For 1600 by 900 in a square box, the source is 900 by 900 starting at x 350.
                var (w, h) = wanted > aspect ? ((float)gpu.Width, gpu.Width / wanted) : (gpu.Height * wanted, (float)gpu.Height);
                source = new Rectangle((gpu.Width - w) / 2, (gpu.Height - h) / 2, w * fill, h);
            }
            Raylib.DrawTexturePro(gpu, source, dest, Vector2.Zero, 0, color);
            return;
        }
        if (r.Width <= 0 || r.Height <= 0) return;
        var roundness = RoundnessOf(image, rect, scale);
        switch (image.shape)
        {
            case ImageShape.Circle:
                Raylib.DrawEllipse((int)(rect.X + rect.Width / 2), (int)(rect.Y + rect.Height / 2), rect.Width / 2, rect.Height / 2, color);
                break;
            case ImageShape.Rounded:
                Raylib.DrawRectangleRounded(r, roundness, 12, color);
                break;
            default:
                Raylib.DrawRectangleRec(r, color);
                break;
        }
        if (image.outlineWidth > 0 && image.outlineColor.A > 0)
        {
            var outline = Colors.ToRaylib(image.outlineColor, alpha);
            // The circle's outline is built from one-pixel ellipses stepping inwards: a scaled
            // width of 3 draws them at insets 0, 1 and 2.
            if (image.shape == ImageShape.Circle)
                for (var i = 0f; i < image.outlineWidth * scale; i += 1f)
                    Raylib.DrawEllipseLines((int)(rect.X + rect.Width / 2), (int)(rect.Y + rect.Height / 2), rect.Width / 2 - i, rect.Height / 2 - i, outline);
            else
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), image.shape == ImageShape.Rounded ? roundness : 0, 12, image.outlineWidth * scale, outline);
        }
    }

    private static float RoundnessOf(UIImage image, RectF rect, float scale)
    {
        // At least 1, so an empty rectangle cannot cause a division by zero. Raylib wants the
        // radius as a share of half the shorter side: radius 10 on a 200 by 40 box at scale 1
        // gives 0.5.
        var shortest = MathF.Max(1, MathF.Min(rect.Width, rect.Height));
        return Math.Clamp(2 * image.cornerRadius * scale / shortest, 0, 1);
    }

    private static void DrawScrollbar(Scrollbar bar, RectF rect, float alpha)
    {
        var track = new Rectangle(rect.X, rect.Y + rect.Height * 0.3f, rect.Width, rect.Height * 0.4f);
        Raylib.DrawRectangleRounded(track, 1, 12, new RColor((byte)120, (byte)90, (byte)60, (byte)(140 * alpha)));
        var handleWidth = rect.Width * bar.size;
        // The value moves the handle over the room it leaves free. In a 200-wide bar with size
        // 0.25 and value 0.5, the handle is 50 wide and starts 75 in; the filled part ends under
        // its middle, at 100.
        var x = rect.X + (rect.Width - handleWidth) * bar.value;
        var filled = new Rectangle(rect.X, track.Y, x - rect.X + handleWidth / 2, track.Height);
        Raylib.DrawRectangleRounded(filled, 1, 12, new RColor((byte)255, (byte)170, (byte)60, (byte)(230 * alpha)));
        var handle = new Rectangle(x, rect.Y, handleWidth, rect.Height);
        Raylib.DrawRectangleRounded(handle, 1, 12, new RColor((byte)255, (byte)250, (byte)240, (byte)(255 * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(handle, 1, 12, 3, new RColor((byte)200, (byte)120, (byte)40, (byte)(255 * alpha)));
    }
}
