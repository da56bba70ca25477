/*
 * Checks PlanarGeometry.IsPlausibleQuad from both sides: corner lists made by hand, most of which
 * must be refused, and simulated camera views, which must all pass. The first test gives four
 * corners, the second a homography with the page's size in pixels. A stricter check has to keep
 * the second test passing, a looser one the first.
 */
using OpenCvSharp;
using Pelko.Desk.Synthetic;

namespace Pelko.Vision.Tests;

public sealed class PlanarGeometryTests
{
    /// <summary>
    /// Each row holds x and y of four corners, clockwise with y growing downwards. "Mirrored" has
    /// the same four points as the first row in the opposite order, so the order alone decides
    /// there.
    /// </summary>
    public static TheoryData<string, float[], bool> Quads => new()
    {
        { "a page face-on", [100, 100, 300, 100, 300, 380, 100, 380], true },
        { "a page far back, turned", [220, 200, 420, 160, 380, 230, 180, 270], true },
        { "two corners at one point", [100, 100, 300, 100, 300, 380, 300, 380], false },
        { "two corners half a pixel apart", [100, 100, 300, 100, 300, 380, 300.4f, 380.3f], false },
        { "a corner on the opposite side", [100, 100, 300, 100, 200, 100.5f, 100, 380], false },
        { "sides crossing (a bow tie)", [100, 100, 300, 100, 100, 380, 300, 380], false },
        { "sides crossing, corners swapped", [300, 100, 100, 100, 300, 380, 100, 380], false },
        { "mirrored", [100, 100, 100, 380, 300, 380, 300, 100], false },
        { "a sliver", [100, 100, 300, 100, 300, 104, 100, 104], false },
        { "a needle corner", [100, 100, 400, 100, 400, 130, 390, 103], false },
        { "not a number", [100, 100, float.NaN, 100, 300, 380, 100, 380], false },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void OnlyQuadsARealFlatPageCanMakePassTheShapeCheck(string name, float[] xy, bool plausible)
    {
        // Corner i is at 2i and 2i + 1, so corner 2 is read from places 4 and 5.
        var quad = Enumerable.Range(0, 4).Select(i => new Point2f(xy[2 * i], xy[2 * i + 1])).ToArray();

        Assert.True(PlanarGeometry.IsPlausibleQuad(quad) == plausible, name);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(60, 45)]
    [InlineData(75, 30)]
    [InlineData(75, 135)]
    [InlineData(78, 200)]
    public void EveryRealViewOfAPagePassesTheShapeCheck(double tilt, double turn)
    {
        var view = new SyntheticView();
        var h = view.Homography(SyntheticView.Rotation(tilt, turn), [0, 0, 0.4], SyntheticPage.Width, SyntheticPage.Height, SyntheticPage.WidthMetres);

        Assert.True(PlanarGeometry.IsPlausibleQuad(h, SyntheticPage.Width, SyntheticPage.Height));
    }
}
