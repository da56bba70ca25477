using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// Measures a grey frame for <see cref="SearchHint"/>: brightness, sensor noise, glare, sharpness and where the
/// printed (strongly textured) parts of the view lie. Cheap: most of it works on the frame halved, in blocks.
/// </summary>
internal static class FrameDiagnosis
{
    private const int BlocksAcross = 32;
    private const int BlocksDown = 24;

    /// <summary>
    /// Grey-level spread (standard deviation) above which a block counts as printed, as a share of the frame's mean
    /// level (so a dim view's print still counts), and at least <see cref="MinPrintedSpread"/>.
    /// </summary>
    private const double PrintedContrast = 0.2;

    private const double MinPrintedSpread = 4;

    public static SearchHint Diagnose(Mat grey)
    {
        var m = Measure(grey);
        if (m.Brightness < DarkBrightness || m.Noise >= GrainyNoise)
        {
            return SearchHint.TooDark;
        }
        if (m.SaturatedShare is >= GlareShare and < 0.6)
        {
            return SearchHint.Glare;
        }
        if (m.PrintedShare < 0.002)
        {
            return SearchHint.None;
        }
        if (m.Sharpness < BlurredSharpness)
        {
            return SearchHint.BlurredOrMoving;
        }
        if (m.EdgeShare >= 0.6 && m.PrintedShare < 0.35)
        {
            return SearchHint.PartlyOutOfView;
        }
        if (m.PrintedShare < SmallPrintedShare)
        {
            return SearchHint.TooFarOrSmall;
        }
        return SearchHint.None;
    }

    private const double DarkBrightness = 40;
    private const double GrainyNoise = 10;
    private const double GlareShare = 0.015;
    private const double BlurredSharpness = 0.7;
    private const double SmallPrintedShare = 0.06;

    /// <param name="Brightness">Mean grey level.</param>
    /// <param name="Noise">Sensor noise, grey levels (standard deviation, from the frame's finest detail).</param>
    /// <param name="SaturatedShare">Share of pixels at 250 or more.</param>
    /// <param name="PrintedShare">Share of blocks with strong texture.</param>
    /// <param name="EdgeShare">Share of the printed blocks in the outer band of the frame.</param>
    /// <param name="Sharpness">Fine detail against coarse detail in the printed blocks (3 to 5 sharp, 0.5 at a blur of 2.5 px).</param>
    internal readonly record struct Measures(double Brightness, double Noise, double SaturatedShare, double PrintedShare, double EdgeShare, double Sharpness);

    internal static Measures Measure(Mat grey)
    {
        var brightness = Cv2.Mean(grey).Val0;
        using var saturated = new Mat();
        Cv2.Threshold(grey, saturated, 249, 255, ThresholdTypes.Binary);
        var saturatedShare = Cv2.CountNonZero(saturated) / (double)(grey.Rows * grey.Cols);

        // Noise from the frame's finest detail: the response to a mask that cancels smooth shading and edges' first
        // order, averaged over the frame (Immerkær's estimate).
        using var fine = new Mat();
        using var kernel = Mat.FromPixelData(3, 3, MatType.CV_32FC1, new float[] { 1, -2, 1, -2, 4, -2, 1, -2, 1 });
        Cv2.Filter2D(grey, fine, MatType.CV_32F, kernel);
        using var fineAbs = new Mat();
        Cv2.Absdiff(fine, Scalar.All(0), fineAbs);
        var noise = Math.Sqrt(Math.PI / 2) / 6 * Cv2.Mean(fineAbs).Val0;

        using var half = new Mat();
        Cv2.PyrDown(grey, half);
        using var wide = new Mat();
        half.ConvertTo(wide, MatType.CV_32F);
        using var square = new Mat();
        Cv2.Multiply(wide, wide, square);
        using var mean = new Mat();
        using var meanSquare = new Mat();
        var blocks = new Size(BlocksAcross, BlocksDown);
        Cv2.Resize(wide, mean, blocks, 0, 0, InterpolationFlags.Area);
        Cv2.Resize(square, meanSquare, blocks, 0, 0, InterpolationFlags.Area);
        mean.GetArray(out float[] means);
        meanSquare.GetArray(out float[] squares);

        // Sharpness: gradient at full size against gradient at a quarter size, over the printed blocks only.
        using var quarter = new Mat();
        Cv2.PyrDown(half, quarter);
        using var fullGradient = Gradient(grey, blocks);
        using var coarseGradient = Gradient(quarter, blocks);
        fullGradient.GetArray(out float[] fullEnergy);
        coarseGradient.GetArray(out float[] coarseEnergy);

        var printedSpread = Math.Max(MinPrintedSpread, PrintedContrast * brightness);
        int printed = 0, atEdge = 0;
        double sharpSum = 0, coarseSum = 0;
        for (var by = 0; by < BlocksDown; by++)
        {
            for (var bx = 0; bx < BlocksAcross; bx++)
            {
                var i = by * BlocksAcross + bx;
                var spread = Math.Sqrt(Math.Max(0, squares[i] - means[i] * means[i]));
                if (spread < printedSpread)
                {
                    continue;
                }
                printed++;
                if (bx < 3 || by < 3 || bx >= BlocksAcross - 3 || by >= BlocksDown - 3)
                {
                    atEdge++;
                }
                sharpSum += fullEnergy[i];
                coarseSum += coarseEnergy[i];
            }
        }
        return new Measures(
            brightness,
            noise,
            saturatedShare,
            printed / (double)(BlocksAcross * BlocksDown),
            printed == 0 ? 0 : atEdge / (double)printed,
            coarseSum <= 0 ? 1 : 4 * sharpSum / coarseSum);
    }

    /// <summary>Mean squared gradient (one-pixel differences) per block: a blurred edge spreads the same rise over more pixels, and its squares add up to less.</summary>
    private static Mat Gradient(Mat image, Size blocks)
    {
        using var dx = new Mat();
        using var dy = new Mat();
        Cv2.Sobel(image, dx, MatType.CV_32F, 1, 0, 1);
        Cv2.Sobel(image, dy, MatType.CV_32F, 0, 1, 1);
        using var magnitude = new Mat();
        Cv2.Magnitude(dx, dy, magnitude);
        Cv2.Multiply(magnitude, magnitude, magnitude);
        var perBlock = new Mat();
        Cv2.Resize(magnitude, perBlock, blocks, 0, 0, InterpolationFlags.Area);
        return perBlock;
    }
}
