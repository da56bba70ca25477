using OpenCvSharp;
using Pelko.Vision;

namespace Pelko.Desk.Synthetic;

/// <summary>
/// Pages lying on a cluttered desk, seen by a <see cref="SyntheticView"/> camera. The desk and the pages share one
/// plane, so moving the camera moves everything consistently. Camera poses are the desk centre's pose.
/// </summary>
public sealed class DeskScene : IDisposable
{
    private readonly Mat _desk;
    private readonly double _deskWidthMetres;
    private readonly List<(Mat Page, double X, double Y, double WidthMetres)> _pages = [];

    public DeskScene(SyntheticView view, int deskSeed = 5, double deskWidthMetres = 1.2)
    {
        View = view;
        _deskWidthMetres = deskWidthMetres;
        _desk = SyntheticPage.Clutter(deskSeed, 1600, 1200);
    }

    public SyntheticView View { get; }

    /// <summary>Places a page with its centre at (x, y) metres on the desk.</summary>
    public DeskScene Add(Mat page, double x = 0, double y = 0, double widthMetres = SyntheticPage.WidthMetres)
    {
        _pages.Add((page, x, y, widthMetres));
        return this;
    }

    public Mat Render(double[] rotation, double[] translation)
    {
        var canvas = View.Plain(60);
        SyntheticView.Draw(canvas, _desk, View.Homography(rotation, translation, _desk.Cols, _desk.Rows, _deskWidthMetres));
        foreach (var (page, x, y, width) in _pages)
        {
            SyntheticView.Draw(canvas, page, View.Homography(rotation, PagePosition(rotation, translation, x, y), page.Cols, page.Rows, width));
        }
        return canvas;
    }

    /// <summary>Ground-truth corners of the page added at <paramref name="index"/>.</summary>
    public Point2f[] Corners(int index, double[] rotation, double[] translation)
    {
        var (page, x, y, width) = _pages[index];
        return SyntheticView.Corners(View.Homography(rotation, PagePosition(rotation, translation, x, y), page.Cols, page.Rows, width), page.Cols, page.Rows);
    }

    public Frame Frame(double[] rotation, double[] translation, TimeSpan timestamp)
    {
        using var image = Render(rotation, translation);
        return SyntheticPage.ToFrame(image, timestamp);
    }

    public static double[] PagePosition(double[] r, double[] t, double x, double y) =>
        [r[0] * x + r[1] * y + t[0], r[3] * x + r[4] * y + t[1], r[6] * x + r[7] * y + t[2]];

    public static TimeSpan At(int frame) => TimeSpan.FromSeconds(frame / 30.0);

    public void Dispose() => _desk.Dispose();
}
