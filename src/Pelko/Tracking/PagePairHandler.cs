using Base;
using Pelko.Book;
using Pelko.Engine.Core;
using Pelko.Engine.Scenes;
using Pelko.Engine.Tracking;

namespace Pelko.Tracking;

/// <summary>
/// What the two page-pair handlers (<see cref="PelkoTEH"/>, <see cref="DravoTEH"/>) share: every status change is
/// found (detected, tracked, extended tracked) or lost (everything else), and the page operations that load a
/// spread's two page templates by path ("Pages/P" + the target name's first letter + "_" + the side digit), show,
/// hide and destroy them. A loaded page is a child of its handler; the facing page is loaded inactive under the facing
/// handler. Main thread.
/// </summary>
public abstract class PagePairHandler<THandler> : Component where THandler : PagePairHandler<THandler>
{
    protected ImageTarget? mTrackableBehaviour;
    protected TrackingStatus m_PreviousStatus;
    protected TrackingStatus m_NewStatus;

    [SceneData]
    private int pageNumber;

    private NPController? pageController;

    // Said once: the page is tried again each time its spread is shown.
    private bool _saidMissing;

    [SceneData]
    private THandler? pairTarget;

    [SceneData]
    private OldSceneController? oldSceneController;

    /// <summary>Switched on while the spread is loaded.</summary>
    [SceneData]
    private SceneObject[] optionObjects = [];

    /// <summary>The target's name, as the tracker knows it; empty without a target beside the handler.</summary>
    protected string TargetName => mTrackableBehaviour?.TargetName ?? "";

    /// <summary>Where the tracker's status changes come in, one call per change.</summary>
    public void OnTrackableStateChanged(TrackingStatus previousStatus, TrackingStatus newStatus)
    {
        m_PreviousStatus = previousStatus;
        m_NewStatus = newStatus;
        if (newStatus is TrackingStatus.Detected or TrackingStatus.Tracked or TrackingStatus.ExtendedTracked)
        {
            OnFound();
            OnTrackingFound();
        }
        else
        {
            if (previousStatus == TrackingStatus.Tracked && newStatus == TrackingStatus.NoPose) OnLostFromTracked();
            OnTrackingLost();
        }
    }

    public int GetPageNumber() => pageNumber;

    public OldSceneController? GetSceneController() => oldSceneController;

    /// <summary>The facing page's controller, or null while the spread is not loaded.</summary>
    public NPController? GetPairPage() => pairTarget?.pageController.Alive();

    /// <summary>This handler's page while it is loaded.</summary>
    public NPController? Page => pageController.Alive();

    /// <summary>Shows this handler's page, loading both pages of the spread when neither is loaded.</summary>
    public void EnableAugmented()
    {
        Log.Info("found");
        if (Page is { } page) page.SceneObject.SetActive(true);
        else
        {
            Log.Info(TargetName);
            LoadPage(true);
            pairTarget?.LoadPage(false);
            foreach (var option in optionObjects) option?.SetActive(true);
        }
        if (Page is not { } shown) return;
        shown.OnEnabled();
        Log.Info("page created: " + Name);
    }

    /// <summary>With the facing page still tracked only hides this page; otherwise destroys both pages of the spread.</summary>
    public void DisableAugmented(bool hasPair)
    {
        // The facing page counts too: with its own template missing, this handler has none while the spread is loaded.
        if (Page is null && pairTarget?.Page is null) return;
        if (hasPair)
        {
            Page?.SceneObject.SetActive(false);
            return;
        }
        pairTarget?.DestroyPage();
        DestroyPage();
        foreach (var option in optionObjects) option?.SetActive(false);
    }

    public void AddAudios(ScriptAudioPlayer[] apInput) => oldSceneController?.AddAudios(apInput);

    public SceneObject? GetOptionObject(int number) => number >= 0 && number < optionObjects.Length ? optionObjects[number] : null;

    protected override void OnStart() => mTrackableBehaviour = GetComponent<ImageTarget>();

    protected abstract void OnTrackingFound();

    protected abstract void OnTrackingLost();

    /// <summary>The handler's line for a found report, before <see cref="OnTrackingFound"/>.</summary>
    protected virtual void OnFound()
    {
    }

    /// <summary>The handler's line when a tracked target loses its pose, before <see cref="OnTrackingLost"/>.</summary>
    protected virtual void OnLostFromTracked()
    {
    }

    private void LoadPage(bool isCurrentActive)
    {
        // A page already loaded under this handler stays the only one.
        if (Page is not null) return;
        if (PageTemplateNames.For(TargetName, Name) is not { } path)
        {
            Log.Error($"no page can be loaded under {SceneObject.Path}: it has no image target with a name");
            return;
        }
        if (World.Content.TryLoadTemplate(path) is not { } template)
        {
            if (!_saidMissing) Log.Error($"no page template at {path} for {SceneObject.Path}");
            _saidMissing = true;
            return;
        }
        var instance = World.Instantiate(template, Transform);
        if (instance.GetComponent<NPController>() is not { } controller)
        {
            Log.Error($"the page template {path} has no NPController on its root");
            World.Destroy(instance);
            return;
        }
        pageController = controller;
        controller.Init();
        instance.SetActive(isCurrentActive);
    }

    private void DestroyPage()
    {
        if (Page is not { } page) return;
        page.OnDisabled();
        page.SceneObject.SetActive(false);
        World.Destroy(page.SceneObject);
        pageController = null;
        Log.Info("page destroyed: " + Name);
    }
}
