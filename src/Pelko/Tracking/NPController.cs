using Base;
using Pelko.Engine.Core;
using Pelko.Engine.Scenes;
using Pelko.Languages;

namespace Pelko.Tracking;

/// <summary>
/// The root of a page template of the page-pair arrangement: connects the loaded page to its handler (the nearest
/// <see cref="PelkoTEH"/> above it) and to the spread's scene record, applies the template's fixed adaptation each
/// time the page is shown, and offers empty hooks that page-specific scripts override. Main thread.
/// </summary>
public class NPController : Component
{
    private static readonly SceneLookup<NBController> _nbController = new("BookController");

    [SceneData]
    protected bool isLeftPage;

    protected PelkoTEH? _parentTEH;

    /// <summary>The page's narration triggers, handed to the spread's scene record.</summary>
    [SceneData]
    private ScriptAudioPlayer[] audioPlayers = [];

    /// <summary>Marks the adapted form of the template; unset, the page is shown as it is.</summary>
    [SceneData]
    private SceneObject? japanese;

    [SceneData]
    private LanguageCode[] _languageCodesToDisable = [];

    [SceneData]
    private SceneObject[] panelsEngAndEsp = [];

    public bool IsLeftPage => isLeftPage;

    /// <summary>The page-pair controller, shared by all pages, for page scripts that need it.</summary>
    protected NBController? NBController => _nbController.Get(World);

    /// <summary>The handler above this page, found on first need and kept while it lives.</summary>
    protected PelkoTEH? ParentTEH => _parentTEH = _parentTEH.Alive() ?? GetComponentInParent<PelkoTEH>();

    /// <summary>Right after the handler made this page: the page's triggers to the scene record.</summary>
    public virtual void Init()
    {
        ParentTEH?.AddAudios(audioPlayers);
    }

    /// <summary>Each time the handler shows the page: the adapted form, when the template has one.</summary>
    public void OnEnabled()
    {
        _ = ParentTEH;
        if (japanese is null) return;
        japanese.SetActive(true);
        foreach (var player in audioPlayers)
            foreach (var code in _languageCodesToDisable)
                if (player is not null && player.IsSameLanguage(code)) player.SceneObject.SetActive(false);
        foreach (var panel in panelsEngAndEsp) panel?.SetActive(false);
    }

    /// <summary>Just before the handler destroys the page: its side is no longer active in the scene record.</summary>
    public void OnDisabled() => ParentTEH?.GetSceneController()?.OnDeactive(isLeftPage);

    public virtual void OnStartInOnePage()
    {
    }

    public virtual void OnBothInactive()
    {
    }

    public virtual void OnStartBothPage()
    {
    }

    /// <summary>The facing page, or null while the spread is not loaded.</summary>
    protected virtual NPController? GetPairPage() => ParentTEH?.GetPairPage();

    /// <summary>The left page whenever it is shown; the right page only when shown alone.</summary>
    protected bool IsMainPage()
    {
        if (!SceneObject.ActiveSelf) return false;
        return isLeftPage || GetPairPage() is not { SceneObject.ActiveSelf: true };
    }

    /// <summary>Every frame while the page is shown alone (the right page: every frame it is shown).</summary>
    protected virtual void OnUpdateInOnePage()
    {
    }

    protected virtual void OnFixedUpdate()
    {
    }

    protected override void OnUpdate()
    {
        if (!isLeftPage || GetPairPage() is not { SceneObject.ActiveSelf: true }) OnUpdateInOnePage();
        OnFixedUpdate();
    }
}
