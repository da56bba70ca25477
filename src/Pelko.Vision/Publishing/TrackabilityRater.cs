using OpenCvSharp;

namespace Pelko.Vision.Publishing;

/// <summary>
/// Rates page images for tracking, at the tracker's working size. Each of five measures is turned into a 0–1 score
/// and the page gets the weakest of them, times five: enough corners (1000 or more FAST corners score 1), spread
/// (share of an 8 by 6 grid with at least three corners), distinctness (1 minus the share of ORB features that look
/// like another one elsewhere on the page), contrast (a 1–99 percentile grey range of half the full range or more
/// scores 1) and detail (a long side of the tracker's working size or more scores 1: a smaller picture is blown up
/// to it, and its corners are the blur's, not the print's, so the page is not found from a reading distance).
/// </summary>
public static class TrackabilityRater
{
    private const int FullFeatures = 1000;
    private const double FullContrast = 0.5;
    private const int CornerThreshold = 20;
    private const int GridColumns = 6;
    private const int GridRows = 8;

    /// <summary>Hamming distance under which two features elsewhere on the page are taken for one another.</summary>
    private const int RepeatDistance = 40;

    public static TrackabilityRating Rate(string imagePath)
    {
        using var grey = ImageFile.Read(imagePath, ImreadModes.Grayscale, $"Page image '{imagePath}'");
        return Rate(grey);
    }

    public static TrackabilityRating Rate(Frame image)
    {
        using var grey = FrameConversion.ToGrey(image);
        return Rate(grey);
    }

    internal static TrackabilityRating Rate(Mat grey)
    {
        var longSide = Math.Max(grey.Cols, grey.Rows);
        var scale = (double)TargetModel.WorkingLongSide / Math.Max(grey.Cols, grey.Rows);
        using var working = new Mat();
        Cv2.Resize(grey, working, new Size(Math.Max(1, (int)(grey.Cols * scale)), Math.Max(1, (int)(grey.Rows * scale))), 0, 0, InterpolationFlags.Area);
        using var orb = ORB.Create(1500, 1.2f, 8, 31, 0, 2, ORBScoreType.Harris, 31, 12);
        using var descriptors = new Mat();
        orb.DetectAndCompute(working, null, out var keyPoints, descriptors);
        using var fast = FastFeatureDetector.Create(CornerThreshold, true);
        var corners = fast.Detect(working);
        var width = working.Cols;
        var height = working.Rows;

        var cells = new int[GridColumns * GridRows];
        foreach (var k in corners)
        {
            var cx = Math.Min(GridColumns - 1, (int)(k.Pt.X * GridColumns / width));
            var cy = Math.Min(GridRows - 1, (int)(k.Pt.Y * GridRows / height));
            cells[cy * GridColumns + cx]++;
        }
        var spread = cells.Count(c => c >= 3) / (double)cells.Length;
        var repetition = Repetition(keyPoints, descriptors);
        var contrast = Contrast(working);

        var scores = new (double Score, string Weakness)[]
        {
            (Math.Min(1, corners.Length / (double)FullFeatures), "few features"),
            (spread, "features bunched in part of the page"),
            (1 - repetition, "repeated patterns"),
            (Math.Min(1, contrast / FullContrast), "low contrast"),
            (Math.Min(1, longSide / (double)TargetModel.WorkingLongSide), $"too few pixels ({grey.Cols}×{grey.Rows}: the tracker needs {TargetModel.WorkingLongSide} on the long side to find the page at a normal distance)"),
        };
        var weakest = scores.MinBy(s => s.Score);
        var stars = (int)Math.Clamp(Math.Floor(5 * weakest.Score + 0.5), 0, 5);
        var measured = $"{corners.Length} corners, spread over {spread:P0} of the page, {repetition:P0} repeated, contrast {contrast:F2}";
        var reason = stars == 5 ? $"{measured}; rich, well spread and distinct" : $"{measured}; limited by {weakest.Weakness}";
        return new TrackabilityRating(stars, reason, corners.Length, spread, repetition, contrast);
    }

    private static double Repetition(KeyPoint[] keyPoints, Mat descriptors)
    {
        if (keyPoints.Length < 2)
        {
            return 0;
        }
        using var matcher = new BFMatcher(NormTypes.Hamming);
        var neighbours = matcher.KnnMatch(descriptors, descriptors, 4);
        var repeated = 0;
        foreach (var list in neighbours)
        {
            foreach (var m in list)
            {
                if (m.QueryIdx == m.TrainIdx)
                {
                    continue;
                }
                var a = keyPoints[m.QueryIdx].Pt;
                var b = keyPoints[m.TrainIdx].Pt;
                var far = (a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y) > 100;
                if (far && m.Distance < RepeatDistance)
                {
                    repeated++;
                    break;
                }
            }
        }
        return repeated / (double)keyPoints.Length;
    }

    private static double Contrast(Mat working)
    {
        working.GetArray(out byte[] pixels);
        var histogram = new int[256];
        foreach (var p in pixels)
        {
            histogram[p]++;
        }
        return (Percentile(histogram, pixels.Length, 0.99) - Percentile(histogram, pixels.Length, 0.01)) / 255.0;
    }

    private static int Percentile(int[] histogram, int total, double share)
    {
        var target = share * total;
        var sum = 0;
        for (var i = 0; i < histogram.Length; i++)
        {
            sum += histogram[i];
            if (sum >= target)
            {
                return i;
            }
        }
        return 255;
    }
}
