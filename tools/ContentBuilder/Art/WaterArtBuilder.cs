using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>
/// The water caustics' textures, both tileable: the light pattern (grey, bright where water focuses light) and the
/// flow map (a slowly turning direction in red and green, 0.5 for none) that distorts it; and the sea floor the
/// caustics example scene lights.
/// </summary>
internal sealed class WaterArtBuilder(BuildContext context)
{
    public const int CausticsSize = 512;
    public const int FlowMapSize = 256;

    public void Run()
    {
        WritePixels(Out("caustics.png"), CausticsSize, Caustics(CausticsSize, seed: 6_201));
        WritePixels(Out("flowmap.png"), FlowMapSize, FlowMap(FlowMapSize, seed: 6_202));
        SeaFloor(Out("seafloor.jpg"));
        context.Log("water art");
    }

    private string Out(string file) => context.OutPath("art", "water", file);

    /// <summary>Cell borders of warped cellular noise, sharpened into thin bright lines with soft glow around them.</summary>
    public static byte[] Caustics(int size, int seed)
    {
        const int cells = 7;
        var cellNoise = new TileNoise(cells, seed);
        var warpX = new TileNoise(cells, seed + 1);
        var warpY = new TileNoise(cells, seed + 2);
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float x = px * (float)cells / size, y = py * (float)cells / size;
                // Bending the borders makes the straight cell edges into the wavy lines real caustics have.
                float wx = x + 0.22f * warpX.Value(x, y), wy = y + 0.22f * warpY.Value(x, y);
                var (nearest, second) = cellNoise.Cells(wx, wy);
                float border = second - nearest;
                float line = MathF.Pow(Math.Clamp(1 - border / 0.28f, 0, 1), 3.5f);
                float glow = 0.22f * MathF.Pow(Math.Clamp(nearest, 0, 1), 2);
                byte v = (byte)Math.Clamp(MathF.Round(255 * Math.Clamp(line + glow, 0, 1)), 0, 255);
                int i = (py * size + px) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
                rgba[i + 3] = 255;
            }
        return rgba;
    }

    /// <summary>Two octaves of wrapped value noise per axis: a gentle current with eddies.</summary>
    public static byte[] FlowMap(int size, int seed)
    {
        var coarseX = new TileNoise(4, seed);
        var coarseY = new TileNoise(4, seed + 1);
        var fineX = new TileNoise(8, seed + 2);
        var fineY = new TileNoise(8, seed + 3);
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float u = (float)px / size, v = (float)py / size;
                float fx = 0.7f * coarseX.Value(u * 4, v * 4) + 0.3f * fineX.Value(u * 8, v * 8);
                float fy = 0.7f * coarseY.Value(u * 4, v * 4) + 0.3f * fineY.Value(u * 8, v * 8);
                int i = (py * size + px) * 4;
                rgba[i] = ToByte(0.5f + 0.5f * fx);
                rgba[i + 1] = ToByte(0.5f + 0.5f * fy);
                rgba[i + 2] = 128;
                rgba[i + 3] = 255;
            }
        return rgba;
    }

    private static void SeaFloor(string path)
    {
        // A width the sand line's points reach exactly, so its last stretch runs out of the picture.
        const int w = 1550, h = 872;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var rng = new Random(6_203);
        var r = new SKRect(0, 0, w, h);
        Scenery.Deep(surface.Canvas, r, rng, 0.1f);
        Scenery.Fishes(surface.Canvas, new SKRect(0, 80, w, h * 0.6f), rng, 7, 70);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 88);
        File.WriteAllBytes(path, data.ToArray());
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    private static void WritePixels(string path, int size, byte[] rgba)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, rgba);
        PngWriter.Save(image, path);
    }
}
