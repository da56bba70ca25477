using Pelko.Engine.Core;

namespace Pelko.Reading;

/// <summary>
/// One printed page's augmented content, below the page's target. Found, it shows itself and tells its scene, then
/// its page objects; lost, it tells its page objects, hides itself and tells its scene.
/// </summary>
public sealed class PageController : Component
{
    private SceneController? _sceneController;

    public List<PageObject> pageObjects = [];

    public SceneController? SceneController => _sceneController = _sceneController.Alive() ?? GetComponentInParent<SceneController>(includeSelf: false);

    public void OnDetected()
    {
        Log.Info(SceneObject.Name + "page detected");
        if (SceneObject.ActiveSelf) return;
        SceneObject.SetActive(true);
        SceneController?.OnDetected(this);
        foreach (var pageObject in pageObjects) pageObject.OnEnabled();
    }

    public void OnLost()
    {
        Log.Info(SceneObject.Name + "page disabled");
        DisablePage();
        SceneController?.OnLost(this);
    }

    public void DisablePage()
    {
        if (!SceneObject.ActiveSelf) return;
        foreach (var pageObject in pageObjects) pageObject.OnDisabled();
        SceneObject.SetActive(false);
    }
}
