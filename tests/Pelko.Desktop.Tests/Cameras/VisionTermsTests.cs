/*
 * Checks how VisionTerms translates the vision library's enums into the app's own. The table gives
 * the exact result for chosen pairs of status and detail, the sweep goes through the enums' full
 * range looking for a value without a translation, and the last test pins the numbers and names
 * themselves. A new enum member therefore tends to show up in the sweep or the pinned lists before
 * anyone adds a table row for it.
 */
using Pelko.Desktop.Cameras;
using Pelko.Engine.Tracking;
using Pelko.Platform;
using Pelko.Vision;
using Pelko.Vision.Cameras;

namespace Pelko.Desktop.Tests.Cameras;

public class VisionTermsTests
{
    /// <summary>
    /// Each row holds the library's status and detail, then the app's expected status and detail.
    /// The detail depends on both inputs: OutOfView becomes PartlyOutOfView under Limited, but
    /// stays OutOfView under NoPose and ExtendedTracked.
    /// </summary>
    public static TheoryData<TargetStatus, TargetStatusDetail, TrackingStatus, StatusDetail> Table => new()
    {
        { TargetStatus.NoPose, TargetStatusDetail.Normal, TrackingStatus.NoPose, StatusDetail.Normal },
        { TargetStatus.NoPose, TargetStatusDetail.Initializing, TrackingStatus.NoPose, StatusDetail.Initializing },
        { TargetStatus.NoPose, TargetStatusDetail.OutOfView, TrackingStatus.NoPose, StatusDetail.OutOfView },
        { TargetStatus.NoPose, TargetStatusDetail.InsufficientFeatures, TrackingStatus.NoPose, StatusDetail.InsufficientFeatures },
        { TargetStatus.Limited, TargetStatusDetail.OutOfView, TrackingStatus.Limited, StatusDetail.PartlyOutOfView },
        { TargetStatus.Limited, TargetStatusDetail.InsufficientFeatures, TrackingStatus.Limited, StatusDetail.InsufficientFeatures },
        { TargetStatus.Limited, TargetStatusDetail.ExcessiveMotion, TrackingStatus.Limited, StatusDetail.ExcessiveMotion },
        { TargetStatus.Detected, TargetStatusDetail.Normal, TrackingStatus.Detected, StatusDetail.Normal },
        { TargetStatus.Tracked, TargetStatusDetail.Normal, TrackingStatus.Tracked, StatusDetail.Normal },
        { TargetStatus.Tracked, TargetStatusDetail.WrongScale, TrackingStatus.Tracked, StatusDetail.WrongScale },
        { TargetStatus.ExtendedTracked, TargetStatusDetail.OutOfView, TrackingStatus.ExtendedTracked, StatusDetail.OutOfView },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_library_s_results_become_the_app_s_status_and_detail(TargetStatus status, TargetStatusDetail detail, TrackingStatus appStatus, StatusDetail appDetail)
    {
        Assert.Equal(appStatus, VisionTerms.Status(status));
        Assert.Equal(appDetail, VisionTerms.Detail(status, detail));
    }

    [Fact]
    public void Every_value_of_the_library_has_a_meaning_in_the_app()
    {
        // This covers pairs the table leaves out, such as Detected with WrongScale. It asks only
        // that the result is not Unknown, so the right choice of detail is proved by the table
        // alone.
        foreach (var status in Enum.GetValues<TargetStatus>())
            foreach (var detail in Enum.GetValues<TargetStatusDetail>())
                Assert.NotEqual(StatusDetail.Unknown, VisionTerms.Detail(status, detail));
        // Focus modes and hints are compared by name, so renaming a member on one side alone fails
        // here even if the numbers still agree.
        foreach (var mode in Enum.GetValues<ArFocusMode>())
            Assert.Equal(mode.ToString(), VisionTerms.Focus(mode).ToString());
        foreach (var hint in Enum.GetValues<SearchHint>())
            Assert.Equal(hint.ToString(), VisionTerms.Hint(hint).ToString());
    }

    [Fact]
    public void The_numbers_scenes_and_handlers_rely_on()
    {
        // GetValues returns the members in numeric order, so this fixes their count and leaves no
        // gaps. Together with the names below it makes NoPose 0 and ExtendedTracked 4.
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<TrackingStatus>().Select(s => (int)s));
        Assert.Equal(["NoPose", "Limited", "Detected", "Tracked", "ExtendedTracked"], Enum.GetNames<TrackingStatus>());
        Assert.Equal(8, (int)StatusDetail.WrongScale);
        Assert.Equal(2, (int)ArFocusMode.ContinuousAuto);
        // Translation must keep the number: Limited is 1 in the app, so the library status that
        // maps to it must be 1 too.
        foreach (var status in Enum.GetValues<TargetStatus>()) Assert.Equal((int)status, (int)VisionTerms.Status(status));
    }
}
