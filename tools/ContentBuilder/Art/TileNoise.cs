namespace ContentBuilder.Art;

/// <summary>
/// Seeded noise that repeats with a whole period, so pictures made from it tile without a seam: smooth gradient
/// noise on a wrapped lattice, and cellular noise over wrapped, jittered cell points.
/// </summary>
internal sealed class TileNoise
{
    private readonly int _period;
    private readonly (float X, float Y)[] _gradients;
    private readonly (float X, float Y)[] _points;

    /// <param name="period">Lattice cells (and cell points) across one repeat, in both directions.</param>
    public TileNoise(int period, int seed)
    {
        _period = period;
        var rng = new Random(seed);
        _gradients = new (float, float)[period * period];
        _points = new (float, float)[period * period];
        for (int i = 0; i < _gradients.Length; i++)
        {
            float angle = (float)(rng.NextDouble() * Math.Tau);
            _gradients[i] = (MathF.Cos(angle), MathF.Sin(angle));
            _points[i] = (0.15f + 0.7f * (float)rng.NextDouble(), 0.15f + 0.7f * (float)rng.NextDouble());
        }
    }

    /// <summary>Smooth noise, about [-1, 1], at (x, y) in lattice cells; repeats every <c>period</c> cells.</summary>
    public float Value(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        float a = Slope(x0, y0, tx, ty), b = Slope(x0 + 1, y0, tx - 1, ty);
        float c = Slope(x0, y0 + 1, tx, ty - 1), d = Slope(x0 + 1, y0 + 1, tx - 1, ty - 1);
        // Scaled so the extremes of two-dimensional gradient noise reach about ±1.
        return 1.41f * Lerp(Lerp(a, b, Fade(tx)), Lerp(c, d, Fade(tx)), Fade(ty));
    }

    /// <summary>
    /// The distances from (x, y), in cells, to the nearest and second-nearest cell point; their difference is zero on
    /// the borders between cells, which is where water focuses light into bright lines.
    /// </summary>
    public (float Nearest, float Second) Cells(float x, float y)
    {
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float nearest = float.MaxValue, second = float.MaxValue;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                var (px, py) = _points[Index(cx + dx, cy + dy)];
                float ox = cx + dx + px - x, oy = cy + dy + py - y;
                float distance = MathF.Sqrt(ox * ox + oy * oy);
                if (distance < nearest) (second, nearest) = (nearest, distance);
                else if (distance < second) second = distance;
            }
        return (nearest, second);
    }

    private float Slope(int x, int y, float dx, float dy)
    {
        var (gx, gy) = _gradients[Index(x, y)];
        return gx * dx + gy * dy;
    }

    private int Index(int x, int y) => Wrap(y) * _period + Wrap(x);

    private int Wrap(int i) => ((i % _period) + _period) % _period;

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
