using OpenCvSharp;
using Pelko.Vision;

namespace Pelko.Desk;

/// <summary>One printed page as the virtual desk prints it: its picture at a few halvings and its printed width.</summary>
public sealed class DeskPage : IDisposable
{
    private readonly Mat[] _levels;

    public DeskPage(string name, string imagePath, double printedWidthMetres)
    {
        var image = ImageFile.Read(imagePath, ImreadModes.Color, $"Page image '{imagePath}' of {name}");
        Name = name;
        PrintedWidthMetres = printedWidthMetres;
        var levels = new List<Mat> { image };
        // Halvings keep the warp from aliasing when the page is small in the view.
        for (var width = image.Cols; levels.Count < 5 && width > 64; width /= 2)
        {
            var smaller = new Mat();
            Cv2.PyrDown(levels[^1], smaller);
            levels.Add(smaller);
        }
        _levels = levels.ToArray();
    }

    public string Name { get; }

    public double PrintedWidthMetres { get; }

    public double PrintedHeightMetres => PrintedWidthMetres * PixelHeight / PixelWidth;

    public int PixelWidth => _levels[0].Cols;

    public int PixelHeight => _levels[0].Rows;

    /// <summary>The picture halved <paramref name="level"/> times (clamped to the halvings there are).</summary>
    public Mat Level(int level, out int used)
    {
        used = Math.Clamp(level, 0, _levels.Length - 1);
        return _levels[used];
    }

    public void Dispose()
    {
        foreach (var level in _levels) level.Dispose();
    }
}
