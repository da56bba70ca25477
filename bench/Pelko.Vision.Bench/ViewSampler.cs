using OpenCvSharp;
using Pelko.Desk.Synthetic;

namespace Pelko.Vision.Bench;

/// <summary>Random views of pages under a condition, with exact ground truth, from a seed.</summary>
internal sealed class ViewSampler(SyntheticView view, int seed)
{
    private readonly Random _random = new(seed);

    public SyntheticView View => view;

    public double Uniform(double min, double max) => min + _random.NextDouble() * (max - min);

    /// <summary>Distance at which a page tilted by <paramref name="tilt"/> covers <paramref name="area"/> of the frame.</summary>
    public double DistanceFor(double area, double tilt)
    {
        var k = view.Intrinsics;
        var pageArea = SyntheticPage.WidthMetres * SyntheticPage.WidthMetres * SyntheticPage.Height / SyntheticPage.Width;
        return k.Fx * Math.Sqrt(pageArea * Math.Cos(tilt * Math.PI / 180) / (area * view.Width * view.Height));
    }

    public (double[] Rotation, double[] Translation, double Area) Pose(ViewCondition condition)
    {
        var tilt = Uniform(condition.TiltMin, condition.TiltMax);
        var area = Math.Exp(Uniform(Math.Log(condition.AreaMin), Math.Log(condition.AreaMax)));
        var distance = DistanceFor(area, tilt);
        var k = view.Intrinsics;
        // Large pages stay centred; small ones wander over the middle of the frame.
        var wander = area > 0.3 ? 0.05 : 0.3;
        var x = Uniform(-wander, wander) * view.Width / k.Fx * distance;
        var y = Uniform(-wander, wander) * view.Height / k.Fy * distance;
        return (SyntheticView.Rotation(AxisTilt(tilt, x, y, distance), Uniform(0, 360)), [x, y, distance], area);
    }

    /// <summary>
    /// The tilt about the camera's x axis that leaves a page centred at (x, y, z) at <paramref name="tilt"/> to the
    /// line of sight. A page off the middle of the frame is seen that much more or less obliquely than its tilt to the
    /// camera's axis: at 78° to the axis and low in the frame it would lie edge-on, or turn its back to the camera.
    /// </summary>
    private static double AxisTilt(double tilt, double x, double y, double z)
    {
        // The normal (0, −sin a, cos a) against the ray (x, y, z): cos(tilt) = √(y² + z²)/|r| · cos(a + atan2(y, z)).
        var ray = Math.Sqrt(x * x + y * y + z * z);
        var inPlane = Math.Sqrt(y * y + z * z);
        var c = Math.Min(1, Math.Cos(tilt * Math.PI / 180) * ray / inPlane);
        return (Math.Acos(c) - Math.Atan2(y, z)) * 180 / Math.PI;
    }

    public SampledView Sample(ViewCondition condition, int pageIndex, Mat page)
    {
        var (rotation, translation, area) = Pose(condition);
        using var desk = SyntheticPage.Clutter(_random.Next(), view.Width, view.Height);
        var image = view.Render(desk, page, rotation, translation);
        var h = view.Homography(rotation, translation, page.Cols, page.Rows, SyntheticPage.WidthMetres);
        var corners = SyntheticView.Corners(h, page.Cols, page.Rows);
        Apply(image, condition.Effect, corners);
        return new SampledView(image, pageIndex, corners, area);
    }

    /// <summary>A frame without any database page: desk clutter, or a page the database does not know.</summary>
    public SampledView Empty(Mat? unknownPage)
    {
        var desk = SyntheticPage.Clutter(_random.Next(), view.Width, view.Height);
        if (unknownPage is null)
        {
            return new SampledView(desk, -1, null, 0);
        }
        var (rotation, translation, _) = Pose(new ViewCondition("", 0, 60, 0.05, 0.6, ViewEffect.None));
        var image = view.Render(desk, unknownPage, rotation, translation);
        desk.Dispose();
        return new SampledView(image, -1, null, 0);
    }

    public void Apply(Mat image, ViewEffect effect, Point2f[] corners)
    {
        switch (effect)
        {
            case ViewEffect.Blur:
                var sigma = Uniform(1.2, 2.5);
                Cv2.GaussianBlur(image, image, new Size(0, 0), sigma);
                break;
            case ViewEffect.Noise:
                AddNoise(image, Uniform(8, 16));
                break;
            case ViewEffect.Dim:
                image.ConvertTo(image, MatType.CV_8UC3, Uniform(0.2, 0.35), 0);
                AddNoise(image, 3);
                break;
            case ViewEffect.Glare:
                Glare(image, corners);
                break;
            case ViewEffect.Occlusion:
                Occlude(image, corners);
                break;
            case ViewEffect.Clutter:
                for (var i = 0; i < 8; i++)
                {
                    var colour = new Scalar(_random.Next(256), _random.Next(256), _random.Next(256));
                    var centre = new Point(_random.Next(image.Cols), _random.Next(image.Rows));
                    Cv2.Ellipse(image, centre, new Size(10 + _random.Next(40), 5 + _random.Next(25)), _random.Next(180), 0, 360, colour, -1);
                }
                break;
        }
    }

    private void AddNoise(Mat image, double sigma)
    {
        using var noise = new Mat(image.Size(), MatType.CV_16SC3);
        Cv2.Randn(noise, Scalar.All(0), Scalar.All(sigma));
        using var wide = new Mat();
        image.ConvertTo(wide, MatType.CV_16SC3);
        Cv2.Add(wide, noise, wide);
        wide.ConvertTo(image, MatType.CV_8UC3);
    }

    /// <summary>A bright specular patch on the page, washing out a part of it.</summary>
    private void Glare(Mat image, Point2f[] corners)
    {
        var centre = Inside(corners);
        var radius = Math.Sqrt(Area(corners)) * Uniform(0.25, 0.45);
        using var blob = new Mat(image.Size(), MatType.CV_32FC1, Scalar.All(0));
        Cv2.Circle(blob, new Point((int)centre.X, (int)centre.Y), (int)radius, Scalar.All(1), -1);
        Cv2.GaussianBlur(blob, blob, new Size(0, 0), radius / 2 + 1);
        using var light = new Mat();
        Cv2.Merge([blob, blob, blob], light);
        using var wide = new Mat();
        image.ConvertTo(wide, MatType.CV_32FC3);
        Cv2.ScaleAdd(light, Uniform(150, 230), wide, wide);
        wide.ConvertTo(image, MatType.CV_8UC3);
    }

    /// <summary>A hand-coloured blob over 20–40% of the page, reaching in from one side.</summary>
    private void Occlude(Mat image, Point2f[] corners)
    {
        var share = Uniform(0.2, 0.4);
        var area = Area(corners) * share;
        var edge = _random.Next(4);
        var a = corners[edge];
        var b = corners[(edge + 1) % 4];
        var t = (float)Uniform(0.3, 0.7);
        var centre = new Point2f(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
        // Half of an ellipse centred on the edge lies on the page.
        var radius = Math.Sqrt(2 * area / Math.PI);
        Cv2.Ellipse(image, new Point((int)centre.X, (int)centre.Y), new Size((int)(radius * 1.3), (int)(radius / 1.3)), _random.Next(180), 0, 360, new Scalar(120, 150, 200), -1);
    }

    private Point2f Inside(Point2f[] corners)
    {
        var u = (float)Uniform(0.25, 0.75);
        var v = (float)Uniform(0.25, 0.75);
        var top = new Point2f(corners[0].X + (corners[1].X - corners[0].X) * u, corners[0].Y + (corners[1].Y - corners[0].Y) * u);
        var bottom = new Point2f(corners[3].X + (corners[2].X - corners[3].X) * u, corners[3].Y + (corners[2].Y - corners[3].Y) * u);
        return new Point2f(top.X + (bottom.X - top.X) * v, top.Y + (bottom.Y - top.Y) * v);
    }

    public static double Area(Point2f[] quad)
    {
        double sum = 0;
        for (var i = 0; i < 4; i++)
        {
            sum += (double)quad[i].X * quad[(i + 1) % 4].Y - (double)quad[(i + 1) % 4].X * quad[i].Y;
        }
        return Math.Abs(sum) / 2;
    }

    public static double MaxCornerError(IReadOnlyList<System.Numerics.Vector2> found, Point2f[] truth) =>
        Enumerable.Range(0, 4).Max(i => Math.Sqrt(Math.Pow(found[i].X - truth[i].X, 2) + Math.Pow(found[i].Y - truth[i].Y, 2)));

    public static double MaxCornerError(Point2f[] found, Point2f[] truth) =>
        Enumerable.Range(0, 4).Max(i => Math.Sqrt(Math.Pow(found[i].X - truth[i].X, 2) + Math.Pow(found[i].Y - truth[i].Y, 2)));
}
