using Pelko.Engine.Scenes;

namespace Pelko.Tracking;

/// <summary>
/// The handler on each printed page's image target in the page-pair arrangement: every status change becomes a
/// found or a lost report to the page-pair controller, which decides which spread is shown and calls back
/// <see cref="PagePairHandler{T}.EnableAugmented"/> and <see cref="PagePairHandler{T}.DisableAugmented"/>. Limited
/// counts as lost. The handler registers nothing with the tracker: <see cref="TrackerStatusFeed"/> beside it delivers
/// the changes.
/// </summary>
public sealed class PelkoTEH : PagePairHandler<PelkoTEH>
{
    [SceneData]
    private NBController? nbController;

    protected override void OnFound() => Log.Info("Trackable " + TargetName + " found");

    protected override void OnLostFromTracked() => Log.Info("Trackable " + TargetName + " lost");

    protected override void OnTrackingFound()
    {
        if (mTrackableBehaviour is not null) nbController?.OnTracked(this);
    }

    protected override void OnTrackingLost()
    {
        if (mTrackableBehaviour is null) return;
        Log.Info("lost" + Name);
        nbController?.OnLost(this);
    }
}
