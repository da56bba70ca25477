using System.Diagnostics;
using System.Numerics;
using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// The tracking pipeline on the caller's thread: each <see cref="Process"/> follows the pages already found by
/// optical flow, carries lost ones by the camera's motion (extended tracking), and searches the frame for further
/// pages through the database index, up to <see cref="TrackerOptions.MaxSimultaneousTargets"/> at once.
/// <see cref="ImageTracker"/> runs it on a worker thread. Not thread-safe.
/// </summary>
public sealed class TargetTracker : IDisposable
{
    private readonly TargetState[] _states;
    private readonly TargetDetector _detector;
    private Mat? _previous;
    private Mat? _spare;
    private readonly Mat _searchMask = new();
    private readonly Mat _seedMask = new();
    private Point2f[] _targetPoints = [];
    private readonly CheckBuffers _buffers = new();
    private long _frameNumber;
    private readonly Queue<SearchHint> _diagnoses = new();
    private long _searchedUnseen;
    private Mat _thumbnail = new();
    private Mat _previousThumbnail = new();
    private bool _thumbnailBefore;
    private readonly Mat _searchedView = new();
    private readonly Mat _difference = new();
    private int _nextExtraPass;
    private bool _extraTurn;
    private int _jumpFrames;
    private bool _viewSearched;

    public TargetTracker(TargetDatabase database, CameraIntrinsics intrinsics, TrackerOptions? options = null)
    {
        Database = database ?? throw new ArgumentNullException(nameof(database));
        Intrinsics = intrinsics ?? throw new ArgumentNullException(nameof(intrinsics));
        Options = options ?? new TrackerOptions();
        database.Build();
        _detector = new TargetDetector(database, Options);
        _states = database.Models.Select(m => new TargetState(m)).ToArray();
    }

    public TargetDatabase Database { get; }

    public TrackerOptions Options { get; }

    /// <summary>The camera model; scaled to each frame's size when the frame differs from it.</summary>
    public CameraIntrinsics Intrinsics { get; set; }

    public TargetStatus StatusOf(TargetPage target) => _states[target.Id].Status;

    public TargetStatusDetail DetailOf(TargetPage target) => _states[target.Id].Detail;

    /// <summary>
    /// Forgets every page (no pose) and the previous frame. With <paramref name="reportEveryTarget"/> every target
    /// is reported, changed or not, and its detail becomes initializing until the next frame.
    /// </summary>
    public TrackerResults Reset(TimeSpan timestamp, bool reportEveryTarget)
    {
        var changes = new List<TargetStatusReport>();
        var details = new List<TargetDetailReport>();
        foreach (var state in _states)
        {
            if (state.Status != TargetStatus.NoPose || reportEveryTarget)
            {
                changes.Add(new TargetStatusReport(state.Model.Target, state.Status, TargetStatus.NoPose));
            }
            state.Status = TargetStatus.NoPose;
            state.Clear();
            SetDetail(state, reportEveryTarget ? TargetStatusDetail.Initializing : TargetStatusDetail.Normal, details);
        }
        _spare?.Dispose();
        _spare = _previous;
        _previous = null;
        _diagnoses.Clear();
        _jumpFrames = 0;
        _thumbnailBefore = false;
        _extraTurn = false;
        _nextExtraPass = 0;
        _viewSearched = false;
        return new TrackerResults(timestamp, 0, [], changes, details, false, 0, 0);
    }

    public TrackerResults Process(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var clock = Stopwatch.StartNew();
        // Two grey buffers take turns as this frame and the previous one.
        var grey = FrameConversion.ToGrey(frame, _spare ?? new Mat());
        _spare = null;
        var intrinsics = Intrinsics.ScaledTo(frame.Width, frame.Height);
        var changes = new List<TargetStatusReport>();
        var details = new List<TargetDetailReport>();
        _frameNumber++;
        var previous = _previous is not null && _previous.Size() == grey.Size() ? _previous : null;
        // A view that changed more than a hand moves a camera between two frames may have jumped: the flow then
        // tries a few points of each page first, so pages it cannot find cost little.
        Cv2.Resize(grey, _thumbnail, ThumbnailSize, 0, 0, InterpolationFlags.Area);
        var jumpy = previous is not null && _thumbnailBefore && Difference(_thumbnail, _previousThumbnail) > JumpyLevels;
        var motion = previous is null ? null : new CameraMotion(previous, grey, jumpy);
        var frameArea = (double)frame.Width * frame.Height;

        // Loops over the pages rather than LINQ, here and below: this runs every frame.
        foreach (var state in _states)
        {
            if (state.Status == TargetStatus.NoPose)
            {
                continue;
            }
            if (state.SeedPending && previous is not null)
            {
                Seed(state, previous, state.Homography!);
            }
            state.SeedPending = false;
            var followed = state.IsSeen && previous is not null ? Follow(state, previous, grey, jumpy, frameArea, intrinsics, changes, details) : FlowOutcome.Lost;
            if (followed != FlowOutcome.Followed && state.IsSeen)
            {
                // The flow lost a page it held a frame ago: the camera may have jumped, so the whole frame is
                // searched now and in the next frame, and a page the camera's motion does not carry is gone at once.
                _jumpFrames = JumpSearchFrames;
            }
            if (followed == FlowOutcome.Replaced)
            {
                Drop(state, changes, details);
            }
            else if (followed == FlowOutcome.Lost)
            {
                Carry(state, grey, motion, frame.Timestamp, intrinsics, changes, details);
            }
        }
        var trackingMs = clock.Elapsed.TotalMilliseconds;

        var seen = _states.Count(s => s.IsSeen);
        var jumped = _jumpFrames > 0;
        _jumpFrames = Math.Max(0, _jumpFrames - 1);
        var detectionRan = seen < Options.MaxSimultaneousTargets && (seen == 0 || jumped || _frameNumber % Options.DetectionInterval == 0);
        if (detectionRan)
        {
            Search(grey, seen, jumped, intrinsics, changes, details);
        }
        ResolveOverlaps(grey, changes, details);
        var hint = Coach(grey, detectionRan);
        var detectionMs = clock.Elapsed.TotalMilliseconds - trackingMs;

        foreach (var state in _states)
        {
            if (state.Detail == TargetStatusDetail.Initializing)
            {
                SetDetail(state, TargetStatusDetail.Normal, details);
            }
        }
        _spare = _previous;
        _previous = grey;
        (_thumbnail, _previousThumbnail, _thumbnailBefore) = (_previousThumbnail, _thumbnail, true);
        var posed = 0;
        foreach (var state in _states)
        {
            posed += state.Status != TargetStatus.NoPose ? 1 : 0;
        }
        var targets = posed == 0 ? [] : new TargetResult[posed];
        posed = 0;
        foreach (var state in _states)
        {
            if (state.Status != TargetStatus.NoPose)
            {
                targets[posed++] = Result(state);
            }
        }
        return new TrackerResults(frame.Timestamp, _frameNumber, targets, changes, details, detectionRan, trackingMs, detectionMs, hint);
    }

    /// <summary>
    /// The hint while no page is seen: every third searched frame is diagnosed (a few milliseconds), the last
    /// <see cref="HintDiagnoses"/> diagnoses are kept (about half a second), and one that most of them gave is the
    /// hint. A seen page clears them.
    /// </summary>
    private SearchHint Coach(Mat grey, bool searched)
    {
        if (_states.Any(s => s.IsSeen))
        {
            _diagnoses.Clear();
            return SearchHint.None;
        }
        if (searched && _searchedUnseen++ % 3 == 0)
        {
            _diagnoses.Enqueue(FrameDiagnosis.Diagnose(grey));
            if (_diagnoses.Count > HintDiagnoses)
            {
                _diagnoses.Dequeue();
            }
        }
        var common = _diagnoses.Where(d => d != SearchHint.None).GroupBy(d => d).MaxBy(g => g.Count());
        return common is not null && common.Count() * 2 > HintDiagnoses ? common.Key : SearchHint.None;
    }

    private const int HintDiagnoses = 5;

    /// <summary>
    /// Follows a seen page by optical flow: followed, lost (the flow no longer holds it; it may be carried), or
    /// replaced (another picture lies where the flow put it, as after a leaf is turned: it has no pose at once).
    /// </summary>
    private FlowOutcome Follow(TargetState state, Mat previous, Mat grey, bool jumpy, double frameArea, CameraIntrinsics intrinsics, List<TargetStatusReport> changes, List<TargetDetailReport> details)
    {
        var flow = OpticalFlow.Follow(previous, grey, state.FramePoints.AsSpan(0, state.PointCount), probe: jumpy ? ProbePoints : 0);
        var kept = flow.Count;
        if (kept < Options.MinTrackingInliers)
        {
            return FlowOutcome.Lost;
        }
        // Most points lost in one frame: the camera may have jumped, and the few kept may sit on another page's
        // border or text box where this page's were. The frame is searched whole now and next frame, and the page
        // goes as soon as more of its cells show another picture than its own.
        var sudden = kept < state.PointCount / 2;
        if (sudden)
        {
            _jumpFrames = JumpSearchFrames;
        }
        if (_targetPoints.Length < kept)
        {
            _targetPoints = new Point2f[Math.Max(kept, 2 * _targetPoints.Length)];
        }
        var targetPoints = _targetPoints.AsSpan(0, kept);
        for (var i = 0; i < kept; i++)
        {
            targetPoints[i] = state.TargetPoints[flow.Kept[i]];
        }
        if (HomographyFit.Fit(targetPoints, flow.To, HomographyMethods.Ransac, 3.0) is not var (h, inliers))
        {
            return FlowOutcome.Lost;
        }
        var model = state.Model;
        if (inliers < Options.MinTrackingInliers || !PlanarGeometry.IsPlausibleQuad(h, model.WorkingWidth, model.WorkingHeight)
            || PlanarGeometry.Area(PlanarGeometry.Corners(h, model.WorkingWidth, model.WorkingHeight, stackalloc Point2f[4])) < Options.MinTrackedAreaFraction * frameArea)
        {
            return FlowOutcome.Lost;
        }
        var visible = PlanarGeometry.VisibleFraction(h, model.WorkingWidth, model.WorkingHeight, grey.Cols, grey.Rows);
        if (visible < Options.MinVisibleFraction)
        {
            return FlowOutcome.Lost;
        }
        // Pages of one book share borders and layout, so flow can hold on to a page a turned leaf has covered:
        // every frame, the picture where the page is said to lie must still be the page's.
        var likeness = PageCorrelation.Likeness(grey, model, h, _buffers);
        if (likeness.Replaced || (sudden && likeness.Contradicted))
        {
            return FlowOutcome.Replaced;
        }
        // As many cells show something else as show the page: a flow torn by a fast sweep, or drawn along by a leaf
        // turning over the page, can put the page half on something else and still hold there. On such frames only,
        // a page whose shape jumped since the last frame, or whose whole picture no longer correlates, is lost.
        if (likeness.Contradicting > 0 && likeness.Contradicting >= likeness.Agreeing
            && ((state.Homography is { } last && !SteadyShape(last, h, model)) || !(PageCorrelation.Measure(grey, model, h, _buffers) >= Options.MinTrackingCorrelation)))
        {
            return FlowOutcome.Lost;
        }
        // The inliers stay, written over the page's own point arrays (never more than they held).
        var flags = HomographyFit.Flags;
        var count = 0;
        for (var i = 0; i < kept; i++)
        {
            if (flags[i] != 0)
            {
                state.FramePoints[count] = flow.To[i];
                state.TargetPoints[count] = targetPoints[i];
                count++;
            }
        }
        state.PointCount = count;
        if (++state.FramesSinceCheck >= Options.CorrelationCheckInterval)
        {
            state.FramesSinceCheck = 0;
            var correlation = PageCorrelation.Measure(grey, model, h, _buffers);
            // Written so a correlation that cannot be measured (NaN) fails too.
            if (!(correlation >= Options.MinTrackingCorrelation))
            {
                return FlowOutcome.Lost;
            }
            // A weak likeness may be a neighbouring page followed onto this place, and a third of the cells showing
            // something else a pose squeezed onto part of the page (its picture's bands of sky, sea and text still
            // correlate): let the search look here again, for this page too.
            state.Doubtful = correlation < Options.ConfidentTrackingCorrelation
                || (likeness.Measured >= PageLikeness.MinMeasured && likeness.Contradicting * 3 >= likeness.Measured);
            // Re-anchor on the page image itself, so flow drift does not pile up over a long view.
            if (HomographyRefiner.Refine(grey, model, h) is { } refined && PlanarGeometry.IsPlausibleQuad(refined, model.WorkingWidth, model.WorkingHeight)
                && PlanarGeometry.Invert(refined) is { } inverse)
            {
                h = refined;
                for (var i = 0; i < state.PointCount; i++)
                {
                    state.TargetPoints[i] = PlanarGeometry.Project(inverse, state.FramePoints[i].X, state.FramePoints[i].Y);
                }
            }
        }
        state.UnsteadyFrames = state.Homography is { } before && !SteadyShape(before, h, model) ? UnsteadyHold : Math.Max(0, state.UnsteadyFrames - 1);
        state.Homography = h;
        state.Inliers = inliers;
        state.UnseenSince = null;
        if (++state.FramesSinceSeed >= ReseedInterval || state.PointCount < state.SeedCount / 2)
        {
            Seed(state, grey, h);
        }
        var (status, detail) = visible < Options.LimitedVisibleFraction
            ? (TargetStatus.Limited, TargetStatusDetail.OutOfView)
            : inliers < Options.GoodTrackingInliers
                ? (TargetStatus.Limited, TargetStatusDetail.InsufficientFeatures)
                : (TargetStatus.Tracked, TargetStatusDetail.Normal);
        Place(state, status, detail, intrinsics, changes, details);
        return FlowOutcome.Followed;
    }

    private const int ReseedInterval = 30;

    /// <summary>Carries an unseen page by the camera's motion, or gives it up.</summary>
    private void Carry(TargetState state, Mat grey, CameraMotion? motion, TimeSpan timestamp, CameraIntrinsics intrinsics, List<TargetStatusReport> changes, List<TargetDetailReport> details)
    {
        var model = state.Model;
        var wasSeen = state.IsSeen;
        var unseenSince = state.UnseenSince ?? timestamp;
        var carried = Options.ExtendedTracking && motion?.Homography is { } cameraMotion && state.Homography is { } h && timestamp - unseenSince <= Options.ExtendedTrackingTimeout
            ? PlanarGeometry.Multiply(cameraMotion, h)
            : null;
        // A page lost while its picture was changing size fast was on a leaf being turned: carrying it by the
        // camera's motion would leave it standing where the leaf last was.
        if (carried is null || (wasSeen && state.UnsteadyFrames > 0) || !PlanarGeometry.IsPlausibleQuad(carried, model.WorkingWidth, model.WorkingHeight) || !SteadyScale(state.Homography!, carried, model))
        {
            Drop(state, changes, details);
            return;
        }
        var visible = PlanarGeometry.VisibleFraction(carried, model.WorkingWidth, model.WorkingHeight, grey.Cols, grey.Rows);
        // A carried page must not be carried over another picture (a leaf turned onto it, a neighbour), however
        // little of it is in view.
        if (PageCorrelation.Likeness(grey, model, carried, _buffers).Contradicted)
        {
            Drop(state, changes, details);
            return;
        }
        var detail = visible < Options.MinVisibleFraction
            ? TargetStatusDetail.OutOfView
            : wasSeen
                ? (Sharpness(grey, carried, model) < 0.5 * state.Sharpness ? TargetStatusDetail.ExcessiveMotion : TargetStatusDetail.InsufficientFeatures)
                : state.Detail == TargetStatusDetail.WrongScale ? TargetStatusDetail.InsufficientFeatures : state.Detail;
        state.Homography = carried;
        state.UnseenSince = unseenSince;
        state.PointCount = 0;
        state.Inliers = 0;
        Place(state, TargetStatus.ExtendedTracked, detail, intrinsics, changes, details);
    }

    /// <summary>
    /// Whether carrying keeps the page's size within 15% of the frame before: a hand-held camera does not come 15%
    /// nearer in a thirtieth of a second, so a larger change is a view motion that the page does not share (a leaf
    /// turning, things moving in front of the desk).
    /// </summary>
    private static bool SteadyScale(double[] before, double[] after, TargetModel model)
    {
        var was = PlanarGeometry.Area(PlanarGeometry.Corners(before, model.WorkingWidth, model.WorkingHeight, stackalloc Point2f[4]));
        var now = PlanarGeometry.Area(PlanarGeometry.Corners(after, model.WorkingWidth, model.WorkingHeight, stackalloc Point2f[4]));
        return was > 0 && now / was is > 1 / MaxCarriedScaleChange and < MaxCarriedScaleChange;
    }

    private const double MaxCarriedScaleChange = 1.15;

    /// <summary>
    /// Whether the page's proportions (its width against its height in the picture) stay within 10% of the frame
    /// before, and its size within <see cref="MaxCarriedScaleChange"/>. A camera tilts or turns only a few degrees in
    /// a thirtieth of a second; a leaf turned in half a second swings 12° a frame about its spine.
    /// </summary>
    private static bool SteadyShape(double[] before, double[] after, TargetModel model)
    {
        static double Proportion(ReadOnlySpan<Point2f> q) =>
            (Point2f.Distance(q[0], q[1]) + Point2f.Distance(q[3], q[2])) / Math.Max(1e-6, Point2f.Distance(q[0], q[3]) + Point2f.Distance(q[1], q[2]));
        var was = Proportion(PlanarGeometry.Corners(before, model.WorkingWidth, model.WorkingHeight, stackalloc Point2f[4]));
        var now = Proportion(PlanarGeometry.Corners(after, model.WorkingWidth, model.WorkingHeight, stackalloc Point2f[4]));
        return SteadyScale(before, after, model) && was > 0 && now / was is > 1 / MaxProportionChange and < MaxProportionChange;
    }

    private const double MaxProportionChange = 1.1;

    /// <summary>Followed frames a page counts as moving by itself after its last unsteady one.</summary>
    private const int UnsteadyHold = 3;

    /// <summary>Searches the frame for pages not already seen, outside the pages already seen.</summary>
    private void Search(Mat grey, int seen, bool jumped, CameraIntrinsics intrinsics, List<TargetStatusReport> changes, List<TargetDetailReport> details)
    {
        var mask = _searchMask;
        mask.Create(grey.Size(), MatType.CV_8UC1);
        mask.SetTo(Scalar.All(255));
        foreach (var state in _states.Where(s => s.IsSeen && !s.Doubtful))
        {
            var quad = PlanarGeometry.Corners(state.Homography!, state.Model.WorkingWidth, state.Model.WorkingHeight);
            Cv2.FillConvexPoly(mask, quad.Select(p => new Point((int)Math.Round(p.X), (int)Math.Round(p.Y))).ToArray(), Scalar.All(0));
        }
        // With no page in view the first pass and the dear extra passes take turns, one a frame (first, magnified,
        // first, stretched along 0°, ...), so a search costs about one pass: a page that only an extra pass finds is
        // found within ten frames instead of every frame costing all of them. A view the first pass has not searched
        // yet (the camera moved or jumped) gets the first pass, which finds most pages at once.
        var extraPass = -1;
        if (seen == 0 && !jumped && _extraTurn && !ViewChanged())
        {
            extraPass = _nextExtraPass;
            _nextExtraPass = (_nextExtraPass + 1) % TargetDetector.ExtraPasses;
        }
        else
        {
            _thumbnail.CopyTo(_searchedView);
            _viewSearched = true;
        }
        _extraTurn = extraPass < 0;
        // A doubtful page is looked for again too: a pose taken while part of the page was hidden (under a leaf
        // still turning) can follow the page's picture squeezed onto part of it, correlating well enough to keep, and
        // neither the flow nor the refinement ever moves it to where the whole page lies.
        var doubtful = _states.Count(s => s.IsSeen && s.Doubtful);
        var found = _detector.Detect(grey, seen == 0 ? null : mask, id => _states[id].IsSeen && !_states[id].Doubtful, Options.MaxSimultaneousTargets - seen + doubtful, extraPass);
        var added = 0;
        foreach (var detection in found)
        {
            var state = _states[detection.Target.Id];
            if (state.IsSeen)
            {
                Refind(state, detection, grey, intrinsics, changes, details);
                continue;
            }
            if (added++ >= Options.MaxSimultaneousTargets - seen)
            {
                continue;
            }
            state.Homography = detection.WorkingToFrame;
            state.Inliers = detection.Inliers;
            state.UnseenSince = null;
            state.FramesSinceCheck = 0;
            state.Doubtful = detection.Correlation < Options.ConfidentTrackingCorrelation;
            state.UnsteadyFrames = 0;
            // Its flow points are picked at the start of the next frame, on this one: the pose goes out first.
            state.SetPoints(detection.FramePoints, detection.TargetPoints);
            state.SeedPending = true;
            Place(state, TargetStatus.Detected, TargetStatusDetail.Normal, intrinsics, changes, details);
        }
        // Carried pages give way to pages seen, longest unseen first.
        var over = _states.Count(s => s.Status != TargetStatus.NoPose) - Options.MaxSimultaneousTargets;
        foreach (var state in _states.Where(s => s.Status == TargetStatus.ExtendedTracked).OrderBy(s => s.UnseenSince).Take(Math.Max(0, over)))
        {
            Drop(state, changes, details);
        }
    }

    /// <summary>
    /// A doubtful page found again by the search takes the found pose when that correlates better with the page
    /// than the pose followed there; its status stays as it is, since the page was seen all along.
    /// </summary>
    private void Refind(TargetState state, Detection detection, Mat grey, CameraIntrinsics intrinsics, List<TargetStatusReport> changes, List<TargetDetailReport> details)
    {
        var followed = PageCorrelation.Measure(grey, state.Model, state.Homography!, _buffers);
        var found = PageCorrelation.Measure(grey, state.Model, detection.WorkingToFrame, _buffers);
        // Written so a followed pose whose correlation cannot be measured (NaN) gives way.
        if (!(found > followed) && !double.IsNaN(followed))
        {
            return;
        }
        state.Homography = detection.WorkingToFrame;
        state.Inliers = detection.Inliers;
        state.FramesSinceCheck = 0;
        state.Doubtful = found < Options.ConfidentTrackingCorrelation;
        state.UnsteadyFrames = 0;
        state.SetPoints(detection.FramePoints, detection.TargetPoints);
        state.SeedPending = true;
        Place(state, state.Status, state.Detail, intrinsics, changes, details);
    }

    /// <summary>
    /// Whether the view differs from the one the first pass last searched: their pictures shrunk to 32 × 24 differ
    /// by more than <see cref="ViewChangeLevels"/> grey levels on average (a still hand shakes the picture by at most
    /// half that; a centimetre's slide at reading distance changes it by 4 to 18).
    /// </summary>
    private bool ViewChanged()
    {
        if (!_viewSearched)
        {
            return true;
        }
        return Difference(_thumbnail, _searchedView) > ViewChangeLevels;
    }

    /// <summary>Mean absolute difference of two thumbnails, grey levels.</summary>
    private double Difference(Mat a, Mat b)
    {
        Cv2.Absdiff(a, b, _difference);
        return Cv2.Mean(_difference).Val0;
    }

    private static readonly Size ThumbnailSize = new(32, 24);

    private const double ViewChangeLevels = 6;

    /// <summary>Thumbnail difference from the frame before above which the view may have jumped (a centimetre's slide near the page).</summary>
    private const double JumpyLevels = 15;

    /// <summary>Points of a page the flow tries first after a jumpy change.</summary>
    private const int ProbePoints = 32;

    /// <summary>Frames searched whole after the flow lost a page, this one and the next.</summary>
    private const int JumpSearchFrames = 2;

    /// <summary>
    /// Two pages cannot lie in the same place. Where a seen page and a carried one overlap, the carried one goes
    /// (it is under the new page, as a turned leaf is); where two seen or two carried pages overlap, the one that
    /// looks less like its own picture there goes. Pages of one book share borders and layout, so flow alone can
    /// follow a page onto the page that replaced it.
    /// </summary>
    private void ResolveOverlaps(Mat grey, List<TargetStatusReport> changes, List<TargetDetailReport> details)
    {
        var placed = _placed;
        placed.Clear();
        foreach (var state in _states)
        {
            if (state.Status != TargetStatus.NoPose && state.Homography is not null)
            {
                PlanarGeometry.Corners(state.Homography, state.Model.WorkingWidth, state.Model.WorkingHeight, state.Quad);
                placed.Add((state, state.Quad, null));
            }
        }
        double Score(int i)
        {
            if (placed[i].Score is not { } score)
            {
                var (state, quad, _) = placed[i];
                score = PageCorrelation.Measure(grey, state.Model, state.Homography!, _buffers);
                placed[i] = (state, quad, score = double.IsNaN(score) ? -1 : score);
            }
            return score;
        }
        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i].State, placed[j].State);
                if (a.Status == TargetStatus.NoPose || b.Status == TargetStatus.NoPose
                    || PlanarGeometry.OverlapFraction(placed[i].Quad, placed[j].Quad) < Options.MaxOverlapFraction)
                {
                    continue;
                }
                var loser = (a.IsSeen, b.IsSeen) switch
                {
                    (true, false) => b,
                    (false, true) => a,
                    _ => Score(i) >= Score(j) ? b : a,
                };
                Drop(loser, changes, details);
            }
        }
    }

    private readonly List<(TargetState State, Point2f[] Quad, double? Score)> _placed = [];

    /// <summary>
    /// Fresh flow points inside the visible page (picked on the page's box in the frame only); keeps the points it
    /// follows when the page gives too few.
    /// </summary>
    private void Seed(TargetState state, Mat grey, double[] h)
    {
        var model = state.Model;
        var quad = PlanarGeometry.Corners(h, model.WorkingWidth, model.WorkingHeight);
        var inverse = PlanarGeometry.Invert(h);
        state.FramesSinceSeed = 0;
        state.Sharpness = Sharpness(grey, h, model);
        var box = Box(quad, grey);
        var corners = Array.Empty<Point2f>();
        if (box.Width >= 8 && box.Height >= 8)
        {
            using var area = new Mat(grey, box);
            _seedMask.Create(box.Size, MatType.CV_8UC1);
            _seedMask.SetTo(Scalar.All(0));
            Cv2.FillConvexPoly(_seedMask, quad.Select(p => new Point((int)Math.Round(p.X) - box.X, (int)Math.Round(p.Y) - box.Y)).ToArray(), Scalar.All(255));
            Cv2.Erode(_seedMask, _seedMask, null, iterations: 3);
            corners = Cv2.GoodFeaturesToTrack(area, Options.TrackingPoints, 0.01, 6, _seedMask, 5, false, 0.04);
        }
        if (inverse is null || corners.Length < Options.GoodTrackingInliers)
        {
            state.SeedCount = state.PointCount;
            return;
        }
        var onPage = new Point2f[corners.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            corners[i] = new Point2f(corners[i].X + box.X, corners[i].Y + box.Y);
            onPage[i] = PlanarGeometry.Project(inverse, corners[i].X, corners[i].Y);
        }
        state.SetPoints(corners, onPage);
        state.SeedCount = corners.Length;
    }

    /// <summary>The page's bounding box in the frame, cut to the frame (empty when it lies outside).</summary>
    private static Rect Box(Point2f[] quad, Mat grey)
    {
        var left = (int)Math.Max(0, Math.Floor(quad.Min(p => p.X)));
        var top = (int)Math.Max(0, Math.Floor(quad.Min(p => p.Y)));
        var right = (int)Math.Min(grey.Cols, Math.Ceiling(quad.Max(p => p.X)));
        var bottom = (int)Math.Min(grey.Rows, Math.Ceiling(quad.Max(p => p.Y)));
        return new Rect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>Mean Laplacian response over the visible part of the page's bounding box.</summary>
    private static double Sharpness(Mat grey, double[] h, TargetModel model)
    {
        var quad = PlanarGeometry.Corners(h, model.WorkingWidth, model.WorkingHeight);
        var left = (int)Math.Max(0, quad.Min(p => p.X));
        var top = (int)Math.Max(0, quad.Min(p => p.Y));
        var right = (int)Math.Min(grey.Cols, quad.Max(p => p.X));
        var bottom = (int)Math.Min(grey.Rows, quad.Max(p => p.Y));
        if (right - left < 8 || bottom - top < 8)
        {
            return 0;
        }
        using var roi = new Mat(grey, new Rect(left, top, right - left, bottom - top));
        using var laplacian = new Mat();
        Cv2.Laplacian(roi, laplacian, MatType.CV_16S);
        using var magnitude = new Mat();
        Cv2.ConvertScaleAbs(laplacian, magnitude);
        return Cv2.Mean(magnitude).Val0;
    }

    /// <summary>Sets the pose from the page's corners, and the status with its detail (wrong scale overriding).</summary>
    private void Place(TargetState state, TargetStatus status, TargetStatusDetail detail, CameraIntrinsics intrinsics, List<TargetStatusReport> changes, List<TargetDetailReport> details)
    {
        var model = state.Model;
        var corners = PlanarGeometry.Corners(state.Homography!, model.WorkingWidth, model.WorkingHeight, stackalloc Point2f[4]);
        state.Pose = PoseEstimator.Estimate(corners, model.Target.WidthMetres, model.Target.HeightMetres, intrinsics);
        if (state.Pose is { } pose && (pose.Distance < Options.MinPlausibleDistanceMetres || pose.Distance > Options.MaxPlausibleDistanceMetres))
        {
            detail = TargetStatusDetail.WrongScale;
        }
        SetStatus(state, status, changes);
        SetDetail(state, detail, details);
    }

    /// <summary>The page has no pose from this frame on.</summary>
    private static void Drop(TargetState state, List<TargetStatusReport> changes, List<TargetDetailReport> details)
    {
        SetStatus(state, TargetStatus.NoPose, changes);
        state.Clear();
        SetDetail(state, TargetStatusDetail.Normal, details);
    }

    private static void SetStatus(TargetState state, TargetStatus status, List<TargetStatusReport> changes)
    {
        if (state.Status != status)
        {
            changes.Add(new TargetStatusReport(state.Model.Target, state.Status, status));
            state.Status = status;
        }
    }

    private static void SetDetail(TargetState state, TargetStatusDetail detail, List<TargetDetailReport> details)
    {
        if (state.Detail != detail)
        {
            details.Add(new TargetDetailReport(state.Model.Target, state.Detail, detail));
            state.Detail = detail;
        }
    }

    private static TargetResult Result(TargetState state)
    {
        var model = state.Model;
        Vector2[] corners = [];
        if (state.Homography is { } h)
        {
            var quad = PlanarGeometry.Corners(h, model.WorkingWidth, model.WorkingHeight, stackalloc Point2f[4]);
            corners = [new(quad[0].X, quad[0].Y), new(quad[1].X, quad[1].Y), new(quad[2].X, quad[2].Y), new(quad[3].X, quad[3].Y)];
        }
        return new TargetResult(model.Target, state.Status, state.Detail, corners, state.Pose, state.Inliers);
    }

    private enum FlowOutcome
    {
        Followed,
        Lost,
        Replaced,
    }

    /// <summary>
    /// Runs the whole pipeline once on a made-up view of the first page (found, followed, checked, refined), then
    /// forgets it, so the first page the camera shows does not pay for first calls. Reports nothing.
    /// </summary>
    public void Warm()
    {
        if (_states.Length == 0)
        {
            return;
        }
        var model = _states[0].Model;
        var (width, height) = (Intrinsics.Width, Intrinsics.Height);
        var scale = 0.7 * Math.Min((double)width / model.WorkingWidth, (double)height / model.WorkingHeight);
        using var page = new Mat();
        Cv2.Resize(model.Working, page, new Size(0, 0), scale, scale, InterpolationFlags.Area);
        var data = new byte[width * height];
        using var view = Mat.FromPixelData(height, width, MatType.CV_8UC1, data);
        for (var k = 0; k <= Options.CorrelationCheckInterval + 1; k++)
        {
            view.SetTo(Scalar.All(120));
            using (var place = new Mat(view, new Rect((width - page.Cols) / 2 + k % 3, (height - page.Rows) / 2, page.Cols, page.Rows)))
            {
                page.CopyTo(place);
            }
            Process(new Frame(data, width, height, width, FramePixelFormat.Grey8, TimeSpan.FromSeconds(k / 30.0)));
        }
        Reset(TimeSpan.Zero, false);
        _frameNumber = 0;
    }

    public void Dispose()
    {
        _detector.Dispose();
        _previous?.Dispose();
        _previous = null;
        _spare?.Dispose();
        _spare = null;
        _searchMask.Dispose();
        _seedMask.Dispose();
        _thumbnail.Dispose();
        _previousThumbnail.Dispose();
        _searchedView.Dispose();
        _difference.Dispose();
    }
}
