namespace Pelko.Vision;

/// <summary>One printed page known to a <see cref="TargetDatabase"/>.</summary>
public sealed class TargetPage
{
    internal TargetPage(int id, string name, double widthMetres, int imageWidth, int imageHeight)
    {
        Id = id;
        Name = name;
        WidthMetres = widthMetres;
        ImageWidth = imageWidth;
        ImageHeight = imageHeight;
    }

    /// <summary>Index in the database, from 0 in the order of adding.</summary>
    public int Id { get; }

    public string Name { get; }

    /// <summary>Printed width of the page in metres.</summary>
    public double WidthMetres { get; }

    /// <summary>Printed height, from the width and the image's proportions.</summary>
    public double HeightMetres => WidthMetres * ImageHeight / ImageWidth;

    /// <summary>Size of the page image the target was built from, pixels.</summary>
    public int ImageWidth { get; }

    public int ImageHeight { get; }

    public override string ToString() => Name;
}
