using Base;
using Pelko.Engine.Core;
using Pelko.Engine.Scenes;
using Pelko.Reading;

namespace Pelko.Tracking;

/// <summary>
/// The record of one double-page spread in the page-pair arrangement: which of its sides is active, the page last
/// active on each side and alone, its scene number and music volume, and the narration triggers collected from its
/// pages (each once; the list only grows). Its side changes call two hooks, empty here. Main thread.
/// </summary>
public class OldSceneController : Component
{
    private PageController? _leftPage;
    private PageController? _rightPage;
    private readonly SceneLookup<BookController> _bookController = new("BookController");
    private PageController? _currentPage;

    [SceneData]
    private int sceneNumber;

    private bool isLeftActive;
    private bool isRightActive;
    private List<ScriptAudioPlayer>? _audioPlayers;
    private float currentBgmVolume = 1f;

    public BookController? BookController => _bookController.Get(World);

    public int SceneNumber => sceneNumber;

    public float CurrentBgmVolume => currentBgmVolume;

    public bool IsLeftActive => isLeftActive;

    public bool IsRightActive => isRightActive;

    public PageController? LeftPage => _leftPage;

    public PageController? RightPage => _rightPage;

    /// <summary>The page that was last active alone.</summary>
    public PageController? CurrentPage => _currentPage;

    public IReadOnlyList<ScriptAudioPlayer> AudioPlayers => _audioPlayers ??= [];

    public void OnActive(bool isLeft, PageController npController)
    {
        if (isLeft) (isLeftActive, _leftPage) = (true, npController);
        else (isRightActive, _rightPage) = (true, npController);
        if (isLeftActive && isRightActive) OnBothActive();
        else _currentPage = npController;
    }

    public void OnDeactive(bool isLeft)
    {
        if (isLeft) isLeftActive = false;
        else isRightActive = false;
        // With the other side still active nothing more happens.
        if (!(isLeft ? isRightActive : isLeftActive)) OnBothInactive();
    }

    public void AddAudios(ScriptAudioPlayer[] apInput)
    {
        _audioPlayers ??= [];
        foreach (var player in apInput)
            if (player is not null && !_audioPlayers.Contains(player)) _audioPlayers.Add(player);
    }

    protected virtual void OnBothActive()
    {
    }

    protected virtual void OnBothInactive()
    {
    }
}
