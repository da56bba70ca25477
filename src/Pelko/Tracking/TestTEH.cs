using Pelko.Engine.Core;
using Pelko.Engine.Tracking;
using Pelko.Engine.UI;
using Pelko.Reading;

namespace Pelko.Tracking;

/// <summary>
/// Sits on a printed page's image target and turns the tracker's status changes into found and lost calls on the
/// page controllers below it. Which statuses count as visible is the target's <see cref="StatusFilter"/>. Until the
/// book controller has heard that the tracker started, a found page stays hidden and a lost one is hidden directly.
/// </summary>
public class TestTEH : Component
{
    public enum TrackingStatusFilter
    {
        Tracked = 0,
        Tracked_ExtendedTracked = 1,
        Tracked_ExtendedTracked_Limited = 2,
    }

    private static readonly SceneLookup<BookController> _bookController = new("BookController");
    private PageController? _childPageController;

    public TrackingStatusFilter StatusFilter = TrackingStatusFilter.Tracked_ExtendedTracked_Limited;

    /// <summary>Hooks a scene may wire; this handler never raises them.</summary>
    public UIBinding? OnTargetFound;

    public UIBinding? OnTargetLost;

    protected ImageTarget? mTrackableBehaviour;
    protected TrackingStatus m_PreviousStatus;
    protected TrackingStatus m_NewStatus;
    protected StatusDetail m_PreviousStatusInfo;
    protected StatusDetail m_NewStatusInfo;
    protected bool m_CallbackReceivedOnce;

    /// <summary>The scene's book controller, found by name once per scene; one of another world or destroyed counts as absent.</summary>
    private BookController? BookController => _bookController.Get(World);

    private PageController? ChildPageController
    {
        get => _childPageController = _childPageController.Alive() ?? GetComponentInChildren<PageController>(includeInactive: true);
        set => _childPageController = value;
    }

    protected override void OnStart()
    {
        mTrackableBehaviour = GetComponent<ImageTarget>();
        if (mTrackableBehaviour is not null) mTrackableBehaviour.StatusChanged += OnTrackerNotification;
    }

    protected override void OnDestroy()
    {
        if (mTrackableBehaviour is not null) mTrackableBehaviour.StatusChanged -= OnTrackerNotification;
    }

    /// <summary>
    /// The engine delivers a status and a detail change of one report as one notification: every notification is a
    /// status notification (its statuses may be equal), and one whose detail changed is also a detail notification.
    /// </summary>
    private void OnTrackerNotification(ImageTarget target, TargetStatusChange change)
    {
        if (change.PreviousDetail != change.NewDetail) OnTrackableStatusInfoChanged(change);
        OnTrackableStatusChanged(change);
    }

    private void OnTrackableStatusChanged(TargetStatusChange result)
    {
        m_PreviousStatus = result.PreviousStatus;
        m_NewStatus = result.NewStatus;
        var target = mTrackableBehaviour!;
        Log.Info(string.Format("Trackable {0} {1} -- {2}", target.TargetName, target.Status, target.StatusDetail));
        HandleTrackableStatusChanged();
    }

    private void OnTrackableStatusInfoChanged(TargetStatusChange result)
    {
        m_PreviousStatusInfo = result.PreviousDetail;
        m_NewStatusInfo = result.NewDetail;
        HandleTrackableStatusInfoChanged();
    }

    protected virtual void HandleTrackableStatusChanged()
    {
        var wasVisible = ShouldBeRendered(m_PreviousStatus);
        var isVisible = ShouldBeRendered(m_NewStatus);
        if (!wasVisible && isVisible) OnTrackingFound();
        else if (wasVisible && !isVisible) OnTrackingLost();
        else if (!m_CallbackReceivedOnce && !isVisible) OnTrackingLost();
        m_CallbackReceivedOnce = true;
    }

    protected virtual void HandleTrackableStatusInfoChanged()
    {
        if (m_NewStatusInfo == StatusDetail.WrongScale)
            Log.Error(string.Format("The target {0} appears to be scaled incorrectly. This might result in tracking issues. Please make sure that the target size corresponds to the size of the physical object in meters and regenerate the target or set the correct size in the target's inspector.", mTrackableBehaviour!.TargetName));
    }

    protected bool ShouldBeRendered(TrackingStatus status) => StatusFilter switch
    {
        TrackingStatusFilter.Tracked => status is TrackingStatus.Detected or TrackingStatus.Tracked,
        TrackingStatusFilter.Tracked_ExtendedTracked => status is TrackingStatus.Detected or TrackingStatus.Tracked or TrackingStatus.ExtendedTracked,
        TrackingStatusFilter.Tracked_ExtendedTracked_Limited => status is TrackingStatus.Limited or TrackingStatus.Detected or TrackingStatus.Tracked or TrackingStatus.ExtendedTracked,
        _ => false,
    };

    protected virtual void OnTrackingFound()
    {
        Log.Info("trackab0");
        if (BookController is not { Isinitiated: true }) return;
        foreach (var page in GetComponentsInChildren<PageController>(includeInactive: true)) page.OnDetected();
    }

    protected virtual void OnTrackingLost()
    {
        Log.Info("trackable lost");
        if (BookController is { Isinitiated: true })
        {
            foreach (var page in GetComponentsInChildren<PageController>(includeInactive: true)) page.OnLost();
            return;
        }
        foreach (var page in GetComponentsInChildren<PageController>())
            if (page.SceneObject.ActiveInHierarchy) page.SceneObject.SetActive(false);
    }
}
