/*
 * Draws the start and title screen art with code and writes it under art/ui: a JPEG background,
 * and PNG buttons, panels, flags, title lines and icons. Run is the entry point, and its steps
 * don't depend on each other, because each writes files of its own. Apart from the background,
 * which encodes its own surface, a picture is a callback that draws on the canvas PngWriter hands
 * it. Random details come from fixed seeds, so a changed seed or draw order changes the art.
 */
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>The start scene and title screen: background, the whale start control, buttons, panels, flags, title pieces, icons.</summary>
internal sealed class UiArtBuilder(BuildContext context)
{
    private static readonly SKColor ButtonColor = new(0xFF, 0xB8, 0x2E);

    public void Run()
    {
        Background();
        PngWriter.WriteTrimmed(Out("whale_start.png"), 1400, 1000, 0.6f, c => Creatures.Whale(c, 760, 560, 1f, 0.35f, false, new Random(31), spout: true));
        Button("button_normal.png", ButtonColor, 0, shadow: true, sparkle: false);
        Button("button_hover.png", Ink.Shade(ButtonColor, 0.3f), 0, shadow: true, sparkle: true);
        // Pressing moves the body down 8, from 10–146 to 18–154, which still fits the 176-high
        // canvas. The three button files share one canvas size, so an app can swap them without a
        // jump.
        Button("button_pressed.png", Ink.Shade(ButtonColor, -0.18f), 8, shadow: false, sparkle: false);
        Panel("panel.png", 1000, 700, new SKColor(0xFF, 0xF6, 0xE2), new SKColor(0x1F, 0x4E, 0x8C));
        Panel("panel_dark.png", 1000, 700, new SKColor(0x1F, 0x3A, 0x6A), new SKColor(0xF5, 0xC2, 0x1B));
        Panel("language_panel.png", 420, 220, new SKColor(0xE8, 0xF6, 0xFF), new SKColor(0x2F, 0x7E, 0xD6));
        // Each name goes both into the file name and to Flags.Draw, so a new entry needs a drawing
        // there too.
        foreach (var flag in new[] { "ko", "en", "es", "sign" })
            PngWriter.Write(Out($"flag_{flag}.png"), Flags.Width, Flags.Height, c => Flags.Draw(c, flag));
        Title("title_ko_1.png", "Pelko 이야기", 170);
        Title("title_ko_2.png", "증강현실로 배우는 성경이야기", 70);
        Icons();
        context.Log("ui art");
    }

    private string Out(string file) => context.OutPath("art", "ui", file);

    private void Background()
    {
        const int w = 1920, h = 1080;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        // One generator runs through the whole scene, so adding, removing or reordering a call
        // that draws from it alters what comes later. The order also sets depth: each layer paints
        // over those before it.
        var rng = new Random(30);
        Scenery.Sky(c, new SKRect(0, 0, w, 620), new SKColor(0x4A, 0xB0, 0xF0), new SKColor(0xE8, 0xF8, 0xFF), rng, 6, SKColors.White);
        Things.Sun(c, 1650, 180, 90, rng);
        // The sea starts at 600 while the sky reaches 620; the overlap leaves no gap at the
        // horizon.
        Scenery.Sea(c, new SKRect(0, 600, w, h), new SKColor(0x1A, 0x5C, 0xA8), new SKColor(0x6A, 0xC0, 0xE8), rng, 0.25f);
        Scenery.Beach(c, new SKRect(0, 0, 700, h), 900, rng);
        Things.Palm(c, 200, 940, 520, rng);
        Things.Ship(c, 1500, 640, 0.3f, 2, rng);
        Scenery.Fishes(c, new SKRect(800, 800, 1880, 1040), rng, 8, 36);
        using var image = surface.Snapshot();
        // JPEG has no alpha channel, so sky and sea together have to cover the full height.
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 85);
        File.WriteAllBytes(Out("background.jpg"), data.ToArray());
    }

    /// <summary>A pill button without a label (the app writes it); pressed sits lower and loses its shadow.</summary>
    private void Button(string file, SKColor color, float down, bool shadow, bool sparkle)
    {
        PngWriter.Write(Out(file), 480, 176, c =>
        {
            // Drawn first so the body hides all but its lower edge: the shadow ends at 162, the
            // raised body at 146.
            if (shadow) using (var s = Ink.RoundRect(14, 26, 452, 136, 68)) Ink.Shape(c, s, new SKColor(0x2B, 0x1B, 0x15, 0x80), 0);
            using var body = Ink.RoundRect(14, 10 + down, 452, 136, 68);
            Ink.Shape(c, body, color, 0);
            using (var light = Ink.RoundRect(40, 22 + down, 400, 44, 22)) Ink.Shape(c, light, Ink.Shade(color, 0.45f), 0);
            // Outlined after the highlight, so the light strip can't paint over the rim line.
            Ink.Outline(c, body, 10);
            if (sparkle)
            {
                using var star = Ink.Star(420, 44 + down, 22, 8, 4, 0);
                Ink.Shape(c, star, SKColors.White, 4);
            }
        });
    }

    private void Panel(string file, int w, int h, SKColor fill, SKColor rim)
    {
        PngWriter.Write(Out(file), w, h, c =>
        {
            using var outer = Ink.RoundRect(8, 8, w - 16, h - 16, 60);
            Ink.Shape(c, outer, rim, 10);
            // Insets of 8 and 34 leave a 26-pixel rim, and the starfish sit on its centre line, y
            // = 21.
            using var inner = Ink.RoundRect(34, 34, w - 68, h - 68, 42);
            Ink.Shape(c, inner, fill, 0);
            // The grain shade follows the fill: red 0xFF takes -0.15, red 0x1F takes +0.15, so it
            // shows on both. Seeds come from the size, so the two 1000 by 700 panels share the
            // same grain seed and starfish turns.
            Ink.Grain(c, inner, Ink.Shade(fill, fill.Red > 128 ? -0.15f : 0.15f), new Random(w + h), 0.3f, 12);
            Ink.Outline(c, inner, 8);
            var rng = new Random(w * 3 + h);
            // A width of 1000 gives 13 starfish, at 70 to 910; a width of 420 gives five, at 70 to
            // 350.
            for (float t = 70; t < w - 50; t += 70) Creatures.Starfish(c, t, 21, 12, Ink.Shade(rim, 0.6f), rng.Range(0, 72));
        });
    }

    private void Title(string file, string text, float size)
    {
        // Height and baseline grow with the font: size 170 gives a canvas about 306 high with the
        // text at 221.
        PngWriter.WriteTrimmed(Out(file), 2000, (int)(size * 1.8f), 1f, c =>
        {
            using var font = new SKFont(context.Typeface, size);
            TextLayout.DrawOutlined(c, text, 1000, size * 1.3f, font, new SKColor(0xFF, 0xE0, 0x4A), Ink.Line, size * 0.18f);
        });
    }

    private void Icons()
    {
        PngWriter.Write(Out("icon_voice.png"), 256, 256, c =>
        {
            Ink.Circle(c, 128, 128, 118, new SKColor(0x4C, 0xB8, 0x4A), 10);
            using var speaker = Ink.Polygon(new SKPoint(60, 104), new SKPoint(96, 104), new SKPoint(140, 64), new SKPoint(140, 192), new SKPoint(96, 152), new SKPoint(60, 152));
            Ink.Shape(c, speaker, SKColors.White, 8);
            using var wave = Ink.Stroke(SKColors.White, 12);
            // Both arcs sweep from -50 to +50 degrees around y = 128, so they open evenly to the
            // right of the speaker.
            c.DrawArc(new SKRect(130, 90, 180, 166), -50, 100, false, wave);
            c.DrawArc(new SKRect(130, 64, 214, 192), -50, 100, false, wave);
        });
        PngWriter.Write(Out("icon_sign.png"), 256, 256, c =>
        {
            Ink.Circle(c, 128, 128, 118, new SKColor(0x3A, 0xA8, 0xB8), 10);
            c.Save();
            // Moving before scaling keeps the offset in icon pixels; the other way round, 38 and
            // 68 would be halved too.
            c.Translate(38, 68);
            c.Scale(0.5f);
            Flags.Draw(c, "sign");
            c.Restore();
        });
        PngWriter.Write(Out("icon_camera.png"), 256, 256, c =>
        {
            Ink.Circle(c, 128, 128, 118, new SKColor(0xE8, 0x6A, 0x1C), 10);
            using var body = Ink.RoundRect(50, 86, 156, 110, 20);
            Ink.Shape(c, body, SKColors.White, 8);
            using var top = Ink.RoundRect(96, 66, 64, 30, 8);
            Ink.Shape(c, top, SKColors.White, 8);
            Ink.Circle(c, 128, 141, 34, new SKColor(0x2B, 0x3F, 0x6A), 8);
        });
        PngWriter.Write(Out("touch_effect.png"), 256, 256, c =>
        {
            for (int i = 0; i < 8; i++)
            {
                // Eight stars stand 45 degrees apart, 86 from the centre. With their radius of 24
                // they reach 110, inside the canvas's 128. KnifeHandles must hold at least eight
                // colours.
                double a = i * Math.PI / 4;
                using var star = Ink.Star(128 + (float)Math.Cos(a) * 86, 128 + (float)Math.Sin(a) * 86, 24, 10, 5, i * 20);
                Ink.Shape(c, star, Things.KnifeHandles[i], 5);
            }
            using var ring = Ink.Stroke(new SKColor(0xFF, 0xE0, 0x4A), 14);
            c.DrawCircle(128, 128, 50, ring);
        });
    }
}
