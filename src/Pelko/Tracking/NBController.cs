using System.Collections;
using System.Numerics;
using Base;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Scenes;
using Pelko.Engine.Scheduling;
using Pelko.Engine.UI;
using Pelko.InputAudio;
using Pelko.Platform;
using Pelko.Sharing;

namespace Pelko.Tracking;

/// <summary>
/// The page-pair arrangement's controller, on the object named "BookController" beside the audio channels: the
/// four screen phases, the list of page targets now found (in the order found), the choice of the spread to show
/// (the first one found; the next one found takes over when it is lost), music, effects, the touch ripple and the
/// photo that goes to the share sheet. Main thread.
/// </summary>
public sealed class NBController : Component
{
    public enum Phase
    {
        Warning1 = 0,
        Warning2 = 1,
        Searching = 2,
        Tracked = 3,
    }

    [SceneData]
    private Template? touchEffectPrefab;

    [SceneData]
    private SceneObject? warning1;

    [SceneData]
    private SceneObject? warning2;

    [SceneData]
    private SceneObject? searching;

    [SceneData]
    private SceneObject? tracking;

    [SceneData]
    private SceneObject? infoPanel;

    private Phase _currentPhase = Phase.Warning1;
    private bool isWarningPassed;

    [SceneData]
    private AudioHandler? ah;

    [SceneData]
    private UIGroup? uiGroup;

    [SceneData]
    private SceneObject? flash;

    [SceneData]
    private AudioClip? pictureEffect;

    [SceneData]
    private Vector3 scaleEffect = Vector3.One;

    [SceneData]
    private SceneObject? scopeScreen;

    [SceneData]
    private SceneObject? arLens;

    [SceneData]
    private TextLabel? focusBook;

    [SceneData]
    private TextLabel[] waits = [];

    [SceneData]
    private TextLabel[] okays = [];

    [SceneData]
    private TextLabel? warn1;

    [SceneData]
    private TextLabel? warn2;

    private List<PelkoTEH>? tehs;

    public Phase CurrentPhase => _currentPhase;

    public bool IsWarningPassed => isWarningPassed;

    /// <summary>The handlers now found, in the order they were found.</summary>
    public IReadOnlyList<PelkoTEH> Tracked => tehs ??= [];

    /// <summary>Bound to the first warning's button.</summary>
    public void OnWarning1Click() => SetPhase(Phase.Warning2);

    /// <summary>Bound to the second warning's button: from now on found pages are shown, those found already at once.</summary>
    public void OnWarning2Click()
    {
        isWarningPassed = true;
        tehs ??= [];
        if (tehs.Count == 0)
        {
            SetPhase(Phase.Searching);
            return;
        }
        EnableSpread(tehs[0].GetPageNumber());
        SetPhase(Phase.Tracked);
    }

    public void OnTrackedOn()
    {
        if (_currentPhase == Phase.Searching) SetPhase(Phase.Tracked);
    }

    public void OnTrackedOff()
    {
        if (_currentPhase == Phase.Tracked) SetPhase(Phase.Searching);
    }

    /// <summary>A page target was found: listed once, and shown when it belongs to the spread found first.</summary>
    public void OnTracked(PelkoTEH tehInput)
    {
        tehs ??= [];
        if (tehs.Contains(tehInput)) return;
        tehs.Add(tehInput);
        if (!isWarningPassed) return;
        if (tehs[0].GetPageNumber() == tehInput.GetPageNumber()) tehInput.EnableAugmented();
    }

    /// <summary>A page target was lost: hidden while its facing page is still found, else its spread is destroyed and the spread found next is shown.</summary>
    public void OnLost(PelkoTEH tehInput)
    {
        if (tehs is null)
        {
            tehs = [];
            return;
        }
        var page = tehInput.GetPageNumber();
        var hasPair = tehs.Any(t => t != tehInput && t.GetPageNumber() == page);
        tehInput.DisableAugmented(hasPair);
        if (tehs.Count == 0) return;
        if (tehs.Count == 1)
        {
            tehs.Remove(tehInput);
            return;
        }
        var first = tehs[0].GetPageNumber();
        tehs.Remove(tehInput);
        if (!isWarningPassed) return;
        if (tehs.Count == 0 || tehs[0].GetPageNumber() == first) return;
        EnableSpread(tehs[0].GetPageNumber());
    }

    public void PlayBGM(int bgmNumber, float volume)
    {
        ah = ah.Alive() ?? GetComponent<AudioHandler>();
        ah?.SetBGM(bgmNumber, volume);
    }

    public void StopBGM()
    {
        ah = ah.Alive() ?? GetComponent<AudioHandler>();
        ah?.StopBGM();
    }

    public void PlayEffect(AudioClip audioClip, float volume) => ah.Alive()?.PlayEffect(audioClip, volume);

    /// <summary>A copy of the touch ripple at the touched point, left in the scene to end as its template says.</summary>
    public void ShowClickEffect(Transform positionTransform, Vector3 hittingPosition)
    {
        if (touchEffectPrefab is null) return;
        var effect = World.Instantiate(touchEffectPrefab, positionTransform);
        effect.Transform.Position = hittingPosition;
        effect.Transform.SetParent(null);
        effect.Transform.LocalScale = scaleEffect;
    }

    public SceneObject? GetScopeScreen() => scopeScreen;

    public SceneObject? GetARLens() => arLens;

    /// <summary>Bound to the photo button: the shutter sound, a one-second flash, and the picture handed to the share sheet.</summary>
    public void OnTakePhoto()
    {
        if (pictureEffect is not null) ah.Alive()?.PlayEffect(pictureEffect, 1f);
        flash?.SetActive(true);
        Schedule(TurnOffFlash, 1f);
        StartRoutine(TakeSSAndShare);
    }

    /// <summary>The labels in the reader's language, once the scene starts.</summary>
    protected override void OnStart() => SetLanguages();

    private void SetPhase(Phase phase)
    {
        _currentPhase = phase;
        warning1?.SetActive(false);
        warning2?.SetActive(false);
        searching?.SetActive(false);
        tracking?.SetActive(false);
        infoPanel?.SetActive(false);
        switch (phase)
        {
            case Phase.Warning1:
                warning1?.SetActive(true);
                isWarningPassed = false;
                break;
            case Phase.Warning2:
                warning2?.SetActive(true);
                break;
            case Phase.Searching:
                searching?.SetActive(true);
                infoPanel?.SetActive(true);
                break;
            case Phase.Tracked:
                tracking?.SetActive(true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(_currentPhase));
        }
    }

    private void EnableSpread(int pageNumber)
    {
        foreach (var teh in tehs!.Where(t => t.GetPageNumber() == pageNumber).ToList()) teh.EnableAugmented();
    }

    private void SetLanguages()
    {
        foreach (var label in waits) label?.Text = LanguageGetter.GetLanguage(LanguageGetter.Sentence.UI_JUST_A_MIN);
        foreach (var label in okays) label?.Text = LanguageGetter.GetLanguage(LanguageGetter.Sentence.UI_OK);
        focusBook?.Text = LanguageGetter.GetLanguage(LanguageGetter.Sentence.UI_FOCUS_YOUR_BOOK);
        warn1?.Text = LanguageGetter.GetLanguage(LanguageGetter.Sentence.UI_WARN_1);
        warn2?.Text = LanguageGetter.GetLanguage(LanguageGetter.Sentence.UI_WARN_2);
    }

    private void TurnOffFlash() => flash?.SetActive(false);

    /// <summary>
    /// The UI is made transparent for one frame so that frame is drawn without it, captured at its end into
    /// "Pelko.png" in the cache folder and handed to the share sheet; then the UI comes back.
    /// </summary>
    private IEnumerator TakeSSAndShare()
    {
        yield return Wait.EndOfFrame;
        uiGroup?.Alpha = 0;
        yield return Wait.EndOfFrame;
        var request = SharePhoto.Take(World);
        uiGroup?.Alpha = 1;
        if (request is not null) FindShareSheet()?.Show(request);
    }

    private IShareSheet? FindShareSheet() => World.Services.Get<IShareSheet>() ?? World.Active<IShareSheet>().FirstOrDefault();
}
