using OpenCvSharp;

namespace Pelko.Vision.Bench;

/// <summary>A rendered frame with its ground truth: which page (or -1) and its exact corners.</summary>
internal sealed record SampledView(Mat Image, int PageIndex, Point2f[]? Corners, double AreaFraction) : IDisposable
{
    public void Dispose() => Image.Dispose();
}
