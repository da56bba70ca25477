/*
 * Draws one frame of the UI from the flat element list that UILayout collects, in that list's
 * order, so later elements cover earlier ones. Draw keeps the scissor rectangle in step with each
 * element's clip and hands the element to DrawElement, which paints its image, scrollbar and label
 * in turn. Pictures come from the TextureCache, which may upload them on first use, and an image
 * without a usable picture falls back to a plain shape. Nothing is kept between frames, so this
 * has to run inside raylib's drawing pass every frame.
 */
using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Pelko.Desktop.Rendering;

/// <summary>Draws the UI trees: images and shapes, button looks, scrollbars and text, clipped by scroll areas and faded by UI groups.</summary>
internal sealed class UiRenderer(TextureCache textures, TextDrawer text)
{
    public void Draw(World world)
    {
        var elements = UILayout.Collect(world);
        RectF? scissor = null;
        foreach (var e in elements)
        {
            if (e.Alpha <= 0.001f) continue;
            // A clip at least as large as the screen cuts nothing off, so it counts as no clip and
            // needs no scissor.
            var full = e.Clip.Width >= world.Screen.Width && e.Clip.Height >= world.Screen.Height;
            if (!full && scissor != e.Clip)
            {
                // Raylib's scissor mode does not nest, so the old one is ended before the next
                // begins. Neighbours with the same clip share one scissor, which saves flushing
                // the draw batch for each element.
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

    /// <summary>
    /// One object may carry an image, a scrollbar and a label at once; the order here puts the
    /// label on top. The button's tint reaches only the image, while its growth moves the box of
    /// all three.
    /// </summary>
    private void DrawElement(UIElement e)
    {
        var obj = e.Object;
        var rect = e.Rect;
        var tint = Engine.Assets.Color.White;
        if (obj.GetComponent<Button>() is { Enabled: true } button)
        {
            tint = button.StateColor;
            // A hovered 200 x 50 button is drawn at 208 x 52 about the same centre. Only the local
            // rect changes, not the element's own, and the font size does not grow with it.
            var grow = !button.interactable ? 1f : button.IsPressed ? 0.96f : button.IsHovered ? 1.04f : 1f;
            rect = new RectF(rect.Center.X - rect.Width * grow / 2, rect.Center.Y - rect.Height * grow / 2, rect.Width * grow, rect.Height * grow);
        }
        if (obj.GetComponent<UIImage>() is { Enabled: true } image) DrawImage(image, rect, tint, e.Alpha, e.Scale);
        if (obj.GetComponent<Scrollbar>() is { Enabled: true } bar) DrawScrollbar(bar, rect, e.Alpha);
        if (obj.GetComponent<TextLabel>() is { Enabled: true } label)
            text.Draw(label.text, rect, label.fontSize * e.Scale, label.alignment, label.wrap, label.lineSpacing,
                Colors.ToRaylib(label.color, e.Alpha), Colors.ToRaylib(label.outlineColor, e.Alpha), label.outlineWidth * e.Scale);
    }

    private void DrawImage(UIImage image, RectF rect, Engine.Assets.Color tint, float alpha, float scale)
    {
        // Without this a video before its first frame would get null from the cache and be drawn
        // below as a filled shape. A null texture does not count as waiting and goes on to the
        // shape on purpose.
        if (TextureCache.IsWaiting(image.texture)) return;
        var color = Colors.ToRaylib(image.color * tint, alpha);
        var fill = Math.Clamp(image.fillAmount, 0, 1);
        var r = new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);
        if (textures.Get(image.texture) is { } gpu)
        {
            var dest = r;
            if (image.preserveAspect && gpu.Height > 0)
            {
                // Fits the whole picture inside the rectangle: a 200 x 100 picture in a 100 x 100
                // box has aspect 2, so it is drawn 100 x 50, starting 25 below the top.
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
                // A rectangle wider than the picture keeps the full width and trims top and
                // bottom; otherwise the sides are trimmed. For a 200 x 100 picture in a square
                // box, wanted is 1 and aspect 2, so the source is the middle 100 x 100, starting
                // at x = 50.
                var (w, h) = wanted > aspect ? ((float)gpu.Width, gpu.Width / wanted) : (gpu.Height * wanted, (float)gpu.Height);
                source = new Rectangle((gpu.Width - w) / 2, (gpu.Height - h) / 2, w * fill, h);
            }
            Raylib.DrawTexturePro(gpu, source, dest, Vector2.Zero, 0, color);
            return;
        }
        // Reached when there is no texture or its picture failed to load. A fill of 0 leaves
        // nothing to draw, outline included.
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
            // The ellipse outline is built from one-pixel rings going inwards: a width of 2 at
            // scale 1.5 gives three, at i = 0, 1 and 2.
            if (image.shape == ImageShape.Circle)
                for (var i = 0f; i < image.outlineWidth * scale; i += 1f)
                    Raylib.DrawEllipseLines((int)(rect.X + rect.Width / 2), (int)(rect.Y + rect.Height / 2), rect.Width / 2 - i, rect.Height / 2 - i, outline);
            else
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), image.shape == ImageShape.Rounded ? roundness : 0, 12, image.outlineWidth * scale, outline);
        }
    }

    /// <summary>
    /// Raylib wants roundness as a share of half the shorter side, not as a radius. A radius of 10
    /// at scale 2 in a 200 x 80 box gives 40 / 80 = 0.5. The floor of 1 on the shorter side avoids
    /// dividing by zero.
    /// </summary>
    private static float RoundnessOf(UIImage image, RectF rect, float scale)
    {
        var shortest = MathF.Max(1, MathF.Min(rect.Width, rect.Height));
        return Math.Clamp(2 * image.cornerRadius * scale / shortest, 0, 1);
    }

    /// <summary>
    /// Painted back to front: track, filled part, handle, handle outline. Alpha must lie between 0
    /// and 1, because the byte casts do not clamp it.
    /// </summary>
    private static void DrawScrollbar(Scrollbar bar, RectF rect, float alpha)
    {
        var track = new Rectangle(rect.X, rect.Y + rect.Height * 0.3f, rect.Width, rect.Height * 0.4f);
        Raylib.DrawRectangleRounded(track, 1, 12, new RColor((byte)120, (byte)90, (byte)60, (byte)(140 * alpha)));
        var handleWidth = rect.Width * bar.size;
        // The handle travels only the width it leaves free, so values 0 to 1 keep it inside the
        // rectangle. With width 200, size 0.25 and value 0.5 it is 50 wide and starts at 75; the
        // filled part is 100 wide and ends under the handle's middle.
        var x = rect.X + (rect.Width - handleWidth) * bar.value;
        var filled = new Rectangle(rect.X, track.Y, x - rect.X + handleWidth / 2, track.Height);
        Raylib.DrawRectangleRounded(filled, 1, 12, new RColor((byte)255, (byte)170, (byte)60, (byte)(230 * alpha)));
        var handle = new Rectangle(x, rect.Y, handleWidth, rect.Height);
        Raylib.DrawRectangleRounded(handle, 1, 12, new RColor((byte)255, (byte)250, (byte)240, (byte)(255 * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(handle, 1, 12, 3, new RColor((byte)200, (byte)120, (byte)40, (byte)(255 * alpha)));
    }
}
