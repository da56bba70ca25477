using OpenCvSharp;
using OpenCvSharp.Internal;
using OpenCvSharp.Internal.Vectors;

namespace Pelko.Vision;

/// <summary>
/// Finds pages of a database in a frame: ORB features of the frame are matched against the database's single index,
/// matches vote for their target, and the best-voted targets are verified by a robust homography, its inlier count and
/// ratio, the plausibility of the page's shape and the correlation of the warped page. Not thread-safe; one per thread.
/// </summary>
public sealed class TargetDetector : IDisposable
{
    private readonly TargetDatabase _database;
    private readonly TrackerOptions _options;
    private readonly ORB _orb;
    private readonly ORB _fineOrb;

    /// <summary>Buffers reused from frame to frame: the frame's grey levels stretched, and the magnified or stretched view.</summary>
    private readonly Mat _levels = new();
    private readonly CheckBuffers _buffers = new();
    private readonly Mat _view = new();

    /// <summary>Kept from search to search: the frame's descriptors, their nearest database descriptors and the votes.</summary>
    private readonly Mat _descriptors = new();
    private readonly Mat _noMask = new();
    private readonly VectorOfKeyPoint _found = new();
    private KeyPoint[] _keyPoints = [];
    private readonly DescriptorMatches _matches = new();
    private List<(Point2f Frame, Point2f Target)>[] _votes = [];

    /// <summary>The pages voted for in the search, in the order of their first vote, and those verified.</summary>
    private readonly List<int> _voted = [];
    private readonly List<int> _candidates = [];

    /// <summary>Magnification of the second, finer pass.</summary>
    private const double FineScale = 2;

    /// <summary>Directions (degrees) along which the last passes stretch the frame, and by how much.</summary>
    private static readonly double[] StretchAngles = [0, 45, 90, 135];

    private const double StretchFactor = 2.5;

    private const double StretchedScale = 0.8;

    public TargetDetector(TargetDatabase database, TrackerOptions? options = null)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
        _options = options ?? new TrackerOptions();
        _orb = ORB.Create(_options.FrameFeatures, 1.2f, 8, 31, 0, 2, ORBScoreType.Harris, 31, 12);
        _fineOrb = ORB.Create(_options.FrameFeatures / 2, 1.2f, 8, 31, 0, 2, ORBScoreType.Harris, 31, 12);
    }

    /// <summary>
    /// Every candidate that reached the correlation check: page, corners (refined when it passed), correlation and
    /// cell likeness (for the benchmark's distributions of true and false matches).
    /// </summary>
    internal Action<TargetPage, Point2f[], double, PageLikeness>? Verified { get; set; }

    /// <summary>Verified pages in the frame, best first, at most <paramref name="maxResults"/>.</summary>
    public IReadOnlyList<Detection> Detect(Frame frame, int maxResults = 4)
    {
        ArgumentNullException.ThrowIfNull(frame);
        using var grey = FrameConversion.ToGrey(frame);
        return Detect(grey, null, _ => false, maxResults);
    }

    /// <summary>
    /// Passes tried after the first when a search of the whole frame finds nothing: the frame magnified twice, then
    /// stretched along each of <see cref="StretchAngles"/>.
    /// </summary>
    internal static int ExtraPasses => 1 + StretchAngles.Length;

    /// <param name="extraPass">
    /// Null: the first pass, then every extra pass until a page is found (a single picture). −1: the first pass only.
    /// 0 to <see cref="ExtraPasses"/> − 1: that extra pass only; the tracker spreads the passes over the frames it
    /// searches, so no frame costs more than about one pass.
    /// </param>
    internal List<Detection> Detect(Mat grey, Mat? mask, Func<int, bool> skip, int maxResults, int? extraPass = null)
    {
        var found = new List<Detection>();
        if (maxResults <= 0 || _database.Count == 0)
        {
            return found;
        }
        var features = Stretched(grey);
        // A single picture's passes all look at the same view: matches one pass found for a page count in the next.
        var earlier = extraPass is null ? new Dictionary<int, List<(Point2f Frame, Point2f Target)>>() : null;
        if (extraPass is null or < 0)
        {
            Search(grey, features, mask, skip, maxResults, _orb, [1, 0, 0, 0, 1, 0], found, earlier);
        }
        // Nothing at the frame's own size: a small, steep page may show its features only magnified, and a page
        // tilted far back is squeezed along one direction, too much for the simulated views; stretching the frame
        // along that direction undoes most of it. Only for a search of the whole frame (no page followed), so
        // looking for more pages beside followed ones stays cheap.
        for (var pass = extraPass ?? 0; pass >= 0 && pass < (extraPass + 1 ?? ExtraPasses) && found.Count == 0 && mask is null; pass++)
        {
            double[] toView;
            Size size;
            if (pass == 0)
            {
                toView = [FineScale, 0, 0, 0, FineScale, 0];
                size = new Size((int)(features.Cols * FineScale), (int)(features.Rows * FineScale));
            }
            else
            {
                toView = TargetModel.ViewTransform(features.Cols, features.Rows, StretchAngles[pass - 1], StretchFactor, out size);
                // The whole view a little smaller (the page's shape is what the stretch restores), so the pass
                // costs less than half again what the first does.
                toView = toView.Select(v => v * StretchedScale).ToArray();
                size = new Size((int)Math.Ceiling(size.Width * StretchedScale), (int)Math.Ceiling(size.Height * StretchedScale));
            }
            using var map = new Mat(2, 3, MatType.CV_64FC1);
            for (var k = 0; k < 6; k++)
            {
                map.Set(k / 3, k % 3, toView[k]);
            }
            Cv2.WarpAffine(features, _view, map, size, InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(0));
            Search(grey, _view, null, skip, maxResults, _fineOrb, toView, found, earlier);
        }
        return found;
    }

    /// <param name="earlier">
    /// Matches the earlier passes over the same picture found, per page: added to this pass's for the pages it finds
    /// matches for (the same feature found twice counts once), and given this pass's in turn.
    /// </param>
    private void Search(Mat grey, Mat features, Mat? mask, Func<int, bool> skip, int maxResults, ORB orb, double[] toView, List<Detection> found, Dictionary<int, List<(Point2f Frame, Point2f Target)>>? earlier = null)
    {
        var keyPoints = DetectAndCompute(orb, features, mask ?? _noMask);
        if (keyPoints.Length < _options.MinInliers)
        {
            return;
        }
        if (toView is not [1, 0, 0, 0, 1, 0])
        {
            var back = TargetModel.InvertAffine(toView);
            for (var i = 0; i < keyPoints.Length; i++)
            {
                var k = keyPoints[i];
                keyPoints[i] = new KeyPoint(
                    (float)(back[0] * k.Pt.X + back[1] * k.Pt.Y + back[2]),
                    (float)(back[3] * k.Pt.X + back[4] * k.Pt.Y + back[5]), k.Size, k.Angle, k.Response, k.Octave, k.ClassId);
            }
        }
        _database.Match(_descriptors, _matches);
        var models = _database.Models;
        var votes = Votes(models.Count);
        for (var q = 0; q < _matches.Queries; q++)
        {
            var pair = _matches[q];
            if (pair.Length == 0)
            {
                continue;
            }
            var best = pair[0];
            // The ratio test compares with the nearest descriptor of another page feature: the same feature seen in
            // another simulated view is no rival.
            var rivalDistance = 0f;
            for (var r = 1; r < pair.Length; r++)
            {
                var h = pair[r];
                if (h.TargetId != best.TargetId || Far(models[h.TargetId].KeyPoints[h.KeyPointIndex], models[best.TargetId].KeyPoints[best.KeyPointIndex]))
                {
                    rivalDistance = h.Distance;
                    break;
                }
            }
            if (rivalDistance > 0 && best.Distance >= _options.MatchRatio * rivalDistance)
            {
                continue;
            }
            if (skip(best.TargetId))
            {
                continue;
            }
            if (votes[best.TargetId].Count == 0)
            {
                _voted.Add(best.TargetId);
            }
            votes[best.TargetId].Add((keyPoints[best.QueryIndex].Pt, models[best.TargetId].KeyPoints[best.KeyPointIndex]));
        }
        if (earlier is not null)
        {
            foreach (var targetId in _voted)
            {
                var list = votes[targetId];
                if (earlier.TryGetValue(targetId, out var before))
                {
                    list.AddRange(before.Where(b => !list.Any(m => Same(m, b))));
                }
                // A copy: the pass's own lists are emptied for the next pass.
                earlier[targetId] = [.. list];
            }
        }
        var frameArea = (double)grey.Cols * grey.Rows;
        var candidates = Candidates(votes);
        for (var c = 0; c < candidates.Count && c < _options.CandidatesPerFrame; c++)
        {
            var targetId = candidates[c];
            var detection = Verify(grey, models[targetId], votes[targetId], frameArea, keyPoints);
            if (detection is not null)
            {
                found.Add(detection);
                if (found.Count >= maxResults)
                {
                    break;
                }
            }
        }
    }

    /// <summary>
    /// ORB's features and descriptors of the view into buffers kept from search to search (OpenCvSharp's own call
    /// makes a new array of the features each time, 34 KB at 1,200 features); the same call into OpenCV underneath.
    /// </summary>
    private unsafe Span<KeyPoint> DetectAndCompute(ORB orb, Mat image, Mat mask)
    {
        using (InputArray input = image, masked = mask)
        using (OutputArray descriptors = _descriptors)
        {
            NativeMethods.HandleException(NativeMethods.features2d_Feature2D_detectAndCompute(
                orb.RawPtr, input.CvPtr, masked.CvPtr, _found.CvPtr, descriptors.CvPtr, 0));
            descriptors.Fix();
        }
        GC.KeepAlive(orb);
        var count = _found.Size;
        // The vector's element pointer is its first element's: none to point at when nothing was found.
        if (count == 0)
        {
            return [];
        }
        if (_keyPoints.Length < count)
        {
            _keyPoints = new KeyPoint[count];
        }
        var keyPoints = _keyPoints.AsSpan(0, count);
        new ReadOnlySpan<KeyPoint>((void*)_found.ElemPtr, count).CopyTo(keyPoints);
        return keyPoints;
    }

    /// <summary>Every page's vote list (kept from search to search), all empty, and no page voted yet.</summary>
    private List<(Point2f Frame, Point2f Target)>[] Votes(int targets)
    {
        if (_votes.Length != targets)
        {
            _votes = new List<(Point2f, Point2f)>[targets];
            for (var t = 0; t < targets; t++)
            {
                _votes[t] = [];
            }
        }
        foreach (var t in _voted)
        {
            _votes[t].Clear();
        }
        _voted.Clear();
        return _votes;
    }

    /// <summary>
    /// The pages with enough votes into <see cref="_candidates"/>, most votes first and, between equals, the page voted
    /// for first.
    /// </summary>
    private List<int> Candidates(List<(Point2f Frame, Point2f Target)>[] votes)
    {
        var least = Math.Min(_options.MinVotes, WeakVotes);
        _candidates.Clear();
        foreach (var id in _voted)
        {
            if (votes[id].Count < least)
            {
                continue;
            }
            // Insertion keeps the earlier of two equal pages first.
            _candidates.Add(id);
            var at = _candidates.Count - 1;
            while (at > 0 && votes[_candidates[at - 1]].Count < votes[id].Count)
            {
                _candidates[at] = _candidates[at - 1];
                at--;
            }
            _candidates[at] = id;
        }
        return _candidates;
    }

    private Detection? Verify(Mat grey, TargetModel model, List<(Point2f Frame, Point2f Target)> matches, double frameArea, ReadOnlySpan<KeyPoint> keyPoints)
    {
        if (Fit(matches) is not { } fit)
        {
            return null;
        }
        // Few inliers but a page-shaped homography: match again near where it puts the page's features.
        if (fit.Inliers < 2 * _options.MinInliers && fit.Inliers >= GuidedMinInliers && PlanarGeometry.IsPlausibleQuad(fit.H, model.WorkingWidth, model.WorkingHeight))
        {
            var guided = GuidedMatcher.Match(model, fit.H, keyPoints, _matches.Words, grey.Size(), _buffers);
            if (guided.Count > matches.Count && Fit(guided) is { } second && second.Inliers > fit.Inliers)
            {
                matches = guided;
                fit = second;
            }
        }
        var (h, flags, inliers) = fit;
        if (inliers < _options.MinInliers || inliers < _options.MinInlierRatio * matches.Count)
        {
            return null;
        }
        var targetPoints = matches.Select(m => m.Target).ToArray();
        var framePoints = matches.Select(m => m.Frame).ToArray();
        if (!PlanarGeometry.IsPlausibleQuad(h, model.WorkingWidth, model.WorkingHeight))
        {
            return null;
        }
        var area = PlanarGeometry.Area(PlanarGeometry.Corners(h, model.WorkingWidth, model.WorkingHeight, stackalloc Point2f[4]));
        if (area < _options.MinPageAreaFraction * frameArea)
        {
            return null;
        }
        var correlation = PageCorrelation.Measure(grey, model, h, _buffers);
        var likeness = PageCorrelation.Likeness(grey, model, h, _buffers);
        // The whole page may correlate well enough while its distinctive parts show something else (a fit through
        // clutter that happens to share the page's light and dark halves): then it is not the page.
        if (double.IsNaN(correlation) || correlation < _options.MinDetectionCorrelation || likeness.Contradicted)
        {
            Verified?.Invoke(model.Target, PlanarGeometry.Corners(h, model.WorkingWidth, model.WorkingHeight), correlation, likeness);
            return null;
        }
        // Refined only once verified: the refinement costs more than the check that rejects most candidates.
        if (Refine(grey, model, h) is { } refined && PlanarGeometry.IsPlausibleQuad(refined, model.WorkingWidth, model.WorkingHeight))
        {
            // Corners moved far: the matches' homography (a steep page's above all) was too rough for one round of
            // the flow to settle.
            if (MaxShift(h, refined, model) > MaxSettledShift && Refine(grey, model, refined) is { } again && PlanarGeometry.IsPlausibleQuad(again, model.WorkingWidth, model.WorkingHeight))
            {
                refined = again;
            }
            h = refined;
        }
        Verified?.Invoke(model.Target, PlanarGeometry.Corners(h, model.WorkingWidth, model.WorkingHeight), correlation, likeness);
        var inFrame = new List<Point2f>();
        var inTarget = new List<Point2f>();
        for (var i = 0; i < flags.Length; i++)
        {
            if (flags[i] != 0)
            {
                inFrame.Add(framePoints[i]);
                inTarget.Add(targetPoints[i]);
            }
        }
        return new Detection(model, h, matches.Count, inliers, correlation, inFrame.ToArray(), inTarget.ToArray());
    }

    /// <summary>
    /// A small page shows the refinement too few corners to follow: the part of the frame around it is magnified
    /// until the page spans about <see cref="RefinedSpan"/> pixels, and the page is refined there.
    /// </summary>
    private static double[]? RefineMagnified(Mat grey, TargetModel model, double[] h)
    {
        var corners = PlanarGeometry.Corners(h, model.WorkingWidth, model.WorkingHeight);
        var box = Cv2.BoundingRect(corners);
        var span = Math.Max(box.Width, box.Height);
        if (span >= RefinedSpan / 1.5)
        {
            return null;
        }
        var zoom = RefinedSpan / (double)Math.Max(span, 1);
        var margin = Math.Max(8, span / 4);
        var crop = Rect.Intersect(new Rect(box.X - margin, box.Y - margin, box.Width + 2 * margin, box.Height + 2 * margin), new Rect(0, 0, grey.Cols, grey.Rows));
        if (crop.Width < 8 || crop.Height < 8)
        {
            return null;
        }
        using var part = new Mat(grey, crop);
        using var magnified = new Mat();
        Cv2.Resize(part, magnified, new Size((int)Math.Round(crop.Width * zoom), (int)Math.Round(crop.Height * zoom)), 0, 0, InterpolationFlags.Cubic);
        // Frame to the magnified part: shift to the crop, then scale (pixel centres kept where they are).
        var zx = magnified.Cols / (double)crop.Width;
        var zy = magnified.Rows / (double)crop.Height;
        double[] toPart = [zx, 0, (0.5 - crop.X) * zx - 0.5, 0, zy, (0.5 - crop.Y) * zy - 0.5, 0, 0, 1];
        if (HomographyRefiner.Refine(magnified, model, PlanarGeometry.Multiply(toPart, h)) is not { } refined || PlanarGeometry.Invert(toPart) is not { } back)
        {
            return null;
        }
        return PlanarGeometry.Multiply(back, refined);
    }

    /// <summary>The refinement on the page image, or on the part of the frame around a small page magnified.</summary>
    private static double[]? Refine(Mat grey, TargetModel model, double[] h) => HomographyRefiner.Refine(grey, model, h) ?? RefineMagnified(grey, model, h);

    /// <summary>Corner shift, frame pixels, under which one round of refinement has settled.</summary>
    private const double MaxSettledShift = 6;

    /// <summary>The farthest any corner of the page moves from one homography to the other, frame pixels.</summary>
    private static double MaxShift(double[] a, double[] b, TargetModel model)
    {
        var p = PlanarGeometry.Corners(a, model.WorkingWidth, model.WorkingHeight);
        var q = PlanarGeometry.Corners(b, model.WorkingWidth, model.WorkingHeight);
        return Enumerable.Range(0, 4).Max(i => Point2f.Distance(p[i], q[i]));
    }

    /// <summary>Span of a small page, pixels, in the magnified part of the frame it is refined on.</summary>
    private const int RefinedSpan = 240;

    private (double[] H, byte[] Flags, int Inliers)? Fit(List<(Point2f Frame, Point2f Target)> matches)
    {
        if (matches.Count < 4)
        {
            return null;
        }
        using var src = Mat.FromArray(matches.Select(m => m.Target).ToArray());
        using var dst = Mat.FromArray(matches.Select(m => m.Frame).ToArray());
        using var inlierMask = new Mat();
        using var hm = Cv2.FindHomography(src, dst, HomographyMethods.USAC_MAGSAC, _options.RansacThresholdPixels, inlierMask, 2000, 0.995);
        if (hm.Empty())
        {
            return null;
        }
        inlierMask.GetArray(out byte[] flags);
        return (PlanarGeometry.FromMat(hm), flags, flags.Count(f => f != 0));
    }

    /// <summary>
    /// A small, steep page collects few matches: candidates with fewer votes than the threshold, down to this, are
    /// tried too, and count only when the guided round brings them to the inlier threshold.
    /// </summary>
    private const int WeakVotes = 4;

    /// <summary>First-round inliers from which the guided round is tried.</summary>
    private const int GuidedMinInliers = 4;

    /// <summary>
    /// A dim or washed-out frame stretched to the full grey range for feature detection, whose corner threshold is
    /// absolute (into a buffer kept between frames); the frame itself otherwise. Verification works on the frame as it
    /// is (the correlation does not mind gain).
    /// </summary>
    private Mat Stretched(Mat grey)
    {
        Cv2.MinMaxLoc(grey, out double low, out double high);
        if (high - low < 160 && high - low > 8)
        {
            grey.ConvertTo(_levels, MatType.CV_8UC1, 255 / (high - low), -low * 255 / (high - low));
            return _levels;
        }
        return grey;
    }

    /// <summary>One frame feature matched to one page feature, as two passes may both find it.</summary>
    private static bool Same((Point2f Frame, Point2f Target) a, (Point2f Frame, Point2f Target) b) =>
        (a.Frame.X - b.Frame.X) * (a.Frame.X - b.Frame.X) + (a.Frame.Y - b.Frame.Y) * (a.Frame.Y - b.Frame.Y) < 4 && !Far(a.Target, b.Target);

    private static bool Far(Point2f a, Point2f b) => (a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y) > 64;

    public void Dispose()
    {
        _orb.Dispose();
        _fineOrb.Dispose();
        _levels.Dispose();
        _view.Dispose();
        _descriptors.Dispose();
        _noMask.Dispose();
        _found.Dispose();
    }
}
