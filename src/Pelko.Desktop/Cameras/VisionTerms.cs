using Pelko.Engine.Tracking;
using Pelko.Platform;
using Pelko.Vision;
using Pelko.Vision.Cameras;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// The one place where the vision library's own words become the app's: its target statuses and details become
/// <see cref="TrackingStatus"/> and <see cref="StatusDetail"/>, its search hints <see cref="ArSearchHint"/>, and the
/// app's focus modes become the camera source's.
/// The rest of the host and the app speak only the app's words.
/// </summary>
internal static class VisionTerms
{
    public static TrackingStatus Status(TargetStatus status) => status switch
    {
        TargetStatus.NoPose => TrackingStatus.NoPose,
        TargetStatus.Limited => TrackingStatus.Limited,
        TargetStatus.Detected => TrackingStatus.Detected,
        TargetStatus.Tracked => TrackingStatus.Tracked,
        TargetStatus.ExtendedTracked => TrackingStatus.ExtendedTracked,
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, "not a tracker status"),
    };

    /// <summary>The library's one out-of-view detail is partly out of view while the page is still followed (limited).</summary>
    public static StatusDetail Detail(TargetStatus status, TargetStatusDetail detail) => detail switch
    {
        TargetStatusDetail.Normal => StatusDetail.Normal,
        TargetStatusDetail.Initializing => StatusDetail.Initializing,
        TargetStatusDetail.ExcessiveMotion => StatusDetail.ExcessiveMotion,
        TargetStatusDetail.InsufficientFeatures => StatusDetail.InsufficientFeatures,
        TargetStatusDetail.OutOfView => status == TargetStatus.Limited ? StatusDetail.PartlyOutOfView : StatusDetail.OutOfView,
        TargetStatusDetail.WrongScale => StatusDetail.WrongScale,
        _ => StatusDetail.Unknown,
    };

    public static ArSearchHint Hint(SearchHint hint) => hint switch
    {
        SearchHint.TooDark => ArSearchHint.TooDark,
        SearchHint.BlurredOrMoving => ArSearchHint.BlurredOrMoving,
        SearchHint.Glare => ArSearchHint.Glare,
        SearchHint.TooFarOrSmall => ArSearchHint.TooFarOrSmall,
        SearchHint.PartlyOutOfView => ArSearchHint.PartlyOutOfView,
        _ => ArSearchHint.None,
    };

    public static FocusMode Focus(ArFocusMode mode) => mode switch
    {
        ArFocusMode.Fixed => FocusMode.Fixed,
        ArFocusMode.SingleAuto => FocusMode.SingleAuto,
        ArFocusMode.ContinuousAuto => FocusMode.ContinuousAuto,
        ArFocusMode.Infinity => FocusMode.Infinity,
        ArFocusMode.Macro => FocusMode.Macro,
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "not a focus mode"),
    };
}
