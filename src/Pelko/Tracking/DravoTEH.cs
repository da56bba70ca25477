using Pelko.Engine.Scenes;

namespace Pelko.Tracking;

/// <summary>
/// A page-pair handler that keeps its reports to itself: the same fields and page operations as
/// <see cref="PelkoTEH"/>, but its found and lost changes never reach the page-pair controller (a lost one only
/// writes its line), and its status changes write no lines.
/// </summary>
public sealed class DravoTEH : PagePairHandler<DravoTEH>
{
    [SceneData]
    private NBController? nbController;

    /// <summary>The controller set in the scene, which this handler never reports to.</summary>
    public NBController? Controller => nbController;

    protected override void OnTrackingFound()
    {
    }

    protected override void OnTrackingLost()
    {
        if (mTrackableBehaviour is not null) Log.Info("lost" + Name);
    }
}
