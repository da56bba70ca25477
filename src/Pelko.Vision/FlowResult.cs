using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>The points optical flow kept: the first <see cref="Count"/> entries of each buffer.</summary>
internal readonly record struct FlowResult(int Count, int[] KeptBuffer, Point2f[] FromBuffer, Point2f[] ToBuffer)
{
    public ReadOnlySpan<int> Kept => KeptBuffer.AsSpan(0, Count);

    public ReadOnlySpan<Point2f> From => FromBuffer.AsSpan(0, Count);

    public ReadOnlySpan<Point2f> To => ToBuffer.AsSpan(0, Count);
}
