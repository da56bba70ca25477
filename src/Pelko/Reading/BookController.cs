using System.Globalization;
using System.Numerics;
using Base;
using Pelko.Book;
using Pelko.Engine.Animation;
using Pelko.Engine.Assets;
using Pelko.Engine.Audio;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Scenes;
using Pelko.Engine.Scheduling;
using Pelko.Engine.UI;
using Pelko.InputAudio;
using Pelko.Languages;
using Pelko.Platform;
using Pelko.Startup;

namespace Pelko.Reading;

/// <summary>
/// The AR scene's controller, on the object named "BookController": the guidance panels (two warnings, then
/// searching and tracking), which story scene is current when a page is found, the music and the sign video that
/// follow it, the tracker restart, the way back to the start scene, effects and the touch ripple. Scenes call
/// <see cref="OnDetected"/>; touch triggers and buttons call the rest. Main thread.
/// </summary>
public sealed class BookController : Component
{
    public enum BookState
    {
        Warning1 = 0,
        Warning2 = 1,
        Searching = 2,
        Tracking = 3,
        InfoPanel = 4,
    }

    /// <summary>Plays one-shot effects; the audio player on this object, taken at start-up.</summary>
    public AudioPlayer? effectPlayer;

    [SceneData]
    private VideoController? _videoController;

    public bool isIntroPassed;

    public SceneObject? warning1;
    public SceneObject? warning2;
    public SceneObject? searching;
    public SceneObject? tracking;

    /// <summary>How long the caption bar says that a pack file was set aside.</summary>
    private const float DamagedNoticeSeconds = 10;

    private BookState _bookState;
    private bool isinitiated;

    public Camera? camera3D;
    public Camera? camera2D;

    public float sizeMultiplier;

    public TextLabel? warningText1;
    public TextLabel? warningText2;
    public TextLabel? waitAMinute;
    public TextLabel? waitAMinut2;

    private SceneController? _previousScene;
    private bool _bothTracked;

    /// <summary>Whether the current scene's pages are in view: found since its last loss.</summary>
    private bool _sceneShown;
    private ScheduledCall? _panelAnimOff;
    private ScheduledCall? _audio9Check;
    private ScheduledCall? _speech9End;

    public Template? touchEffectPrefab;
    public Vector3 scaleEffect = Vector3.One;

    private AudioHandler? _audioHandler;

    public SceneObject? screenshotFlash;

    public Animator? languagePanelAnim;
    public Transform? languagePanelHolder;
    public MeshRenderer? otherLanguagePanel;

    public float VIDEO_DEFAULT_SIZE = 3.227229f;

    public static readonly int Scroll = Animator.ParameterId("Scroll");

    private IArTracker? _tracker;

    public bool Isinitiated => isinitiated;

    public AudioHandler? AudioHandler
    {
        get => _audioHandler = _audioHandler.Alive() ?? GetComponent<AudioHandler>();
        set => _audioHandler = value;
    }

    /// <summary>The state last asked for, whether or not its guard let the panels change.</summary>
    internal BookState RequestedState => _bookState;

    /// <summary>The current scene, for the touch triggers that replay its narration.</summary>
    public SceneController? GetSceneController() => _previousScene;

    protected override void OnCreate() => World.Time.TargetFrameRate = 30;

    protected override void OnStart()
    {
        _tracker = World.Services.Get<IArTracker>();
        if (_tracker is not null)
        {
            _tracker.Started += OnTrackerStarted;
            // A tracker that started before this scene (the reading entered again) will not say so a second time.
            if (_tracker.IsStarted) OnTrackerStarted();
        }
        effectPlayer = GetComponent<AudioPlayer>();
        screenshotFlash?.SetActive(false);
        SetState(BookState.Warning1);
        SetTexts();
        languagePanelHolder?.SceneObject.SetActive(false);
        var stored = World.Services.Get<ISettingsStore>()?.GetFloat(SettingsKeys.SignSize, SettingsKeys.SignSizeDefault) ?? SettingsKeys.SignSizeDefault;
        // The start scene's bar writes 0 to 1; a value past it (a file edited by hand, read here from the title
        // screen) would turn the signer inside out or past any window.
        stored = Math.Clamp(stored, 0, 1);
        sizeMultiplier = stored + VIDEO_DEFAULT_SIZE * 0.5f;
        if (_videoController is not null) _videoController.Transform.LocalScale = Vector3.One * sizeMultiplier;
        Log.Info("size multi: " + sizeMultiplier.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        if (_tracker is not null) _tracker.Started -= OnTrackerStarted;
    }

    public void SetState(BookState bookStateInput)
    {
        _bookState = bookStateInput;
        switch (bookStateInput)
        {
            case BookState.Warning1:
                ShowPanels(true, false, false, false);
                break;
            case BookState.Warning2:
                ShowPanels(false, true, false, false);
                break;
            case BookState.Searching when isIntroPassed:
                ShowPanels(false, false, true, false);
                break;
            case BookState.Tracking when isIntroPassed:
                ShowPanels(false, false, false, true);
                break;
            case BookState.InfoPanel when isIntroPassed:
                ShowPanels(false, false, false, false);
                break;
        }
    }

    public void OnWarning1OK() => SetState(BookState.Warning2);

    public void OnWarning2OK()
    {
        isIntroPassed = true;
        // A page found while the warnings were up, and still in view, is already playing: its panel shows, not the search.
        SetState(_sceneShown && CurrentPageInView ? BookState.Tracking : BookState.Searching);
    }

    /// <summary>True when the scene was already current (its facing page, or found again): nothing restarts.</summary>
    public bool OnDetected(SceneController sceneController)
    {
        var number = sceneController.sceneNumber;
        var narrated = number is >= 1 and <= 9;
        _sceneShown = true;
        if (sceneController == _previousScene)
        {
            _bothTracked = true;
            SetState(BookState.Tracking);
            if (narrated) AnchorVideo(sceneController);
            else _videoController?.SceneObject.SetActive(false);
            return true;
        }
        if (_previousScene is not null) _previousScene.DisablePages();
        else if (camera3D is not null && camera2D is not null)
        {
            camera2D.fieldOfView = camera3D.fieldOfView;
            Log.Info("fov:" + camera3D.fieldOfView.ToString(CultureInfo.InvariantCulture));
        }
        _previousScene = sceneController;
        AudioHandler?.StopVoice();
        if (!narrated) _videoController?.SceneObject.SetActive(false);
        else if (LanguageData.CurrentLanguageCode == LanguageCode.Sign && _videoController is not null)
        {
            AnchorVideo(sceneController);
            _videoController.SceneObject.SetActive(true);
            _videoController.LoadVideo(number.ToString(CultureInfo.InvariantCulture));
        }
        AudioHandler?.SetBGM(number, number == 10 ? 1.0f : 0.15f);
        SetState(BookState.Tracking);
        return false;
    }

    /// <summary>
    /// A page of a scene was hidden (its target lost). With no page of the current scene left in view the searching
    /// card comes back, as when the reading began, until a page is found again; the scene stays current and its music
    /// and narration go on (that is <see cref="OnLost"/>'s decision).
    /// </summary>
    public void OnPageHidden(SceneController sceneController)
    {
        if (sceneController != _previousScene || _bookState != BookState.Tracking || CurrentPageInView) return;
        Log.Info("no page in view: searching");
        SetState(BookState.Searching);
    }

    /// <summary>Whether a page of the current scene is shown.</summary>
    private bool CurrentPageInView =>
        _previousScene is { } scene && (scene.PageLeft is { SceneObject.ActiveSelf: true } || scene.PageRight is { SceneObject.ActiveSelf: true });

    /// <summary>The loss decision: true when the scene stays current because its other page still shows it.</summary>
    public bool OnLost(SceneController sceneController)
    {
        Log.Info("p1");
        if (_previousScene is null)
        {
            Log.Info("p2");
            return false;
        }
        Log.Info("p3");
        if (sceneController != _previousScene)
        {
            Log.Info("p7");
            return false;
        }
        Log.Info("p4");
        if (_bothTracked)
        {
            Log.Info("p5");
            _bothTracked = false;
            return true;
        }
        Log.Info("p6");
        _sceneShown = false;
        AudioHandler?.StopVoice();
        AudioHandler?.StopBGM();
        _videoController?.SceneObject.SetActive(false);
        SetState(BookState.Searching);
        return false;
    }

    /// <summary>Stops the trackers and starts them again a second later, so every page is reported anew.</summary>
    public void ReTrack()
    {
        if (_tracker?.TrackerManager is not { } manager) return;
        manager.PositionalDeviceTracker?.Stop();
        manager.ObjectTracker?.Stop();
        Schedule(ReSearch, 1.0f);
        SetState(BookState.Searching);
    }

    /// <summary>The timed call after <see cref="ReTrack"/>: the trackers start again and report every page anew.</summary>
    private void ReSearch()
    {
        if (_tracker?.TrackerManager is not { } manager) return;
        manager.PositionalDeviceTracker?.Start();
        manager.ObjectTracker?.Start();
    }

    public void OnBack() => World.Scenes.LoadScene(0);

    public void PlayEffect(AudioClip clip) => effectPlayer?.PlayOneShot(clip, 1);

    public void PlayEffect(AudioClip audioClip, float volume) => AudioHandler?.PlayEffect(audioClip, volume);

    /// <summary>The touch ripple at the touched point; it stays in the scene, ending as its template says.</summary>
    public void ShowClickEffect(Transform positionTransform, Vector3 hittingPosition)
    {
        if (touchEffectPrefab is null) return;
        var effect = World.Instantiate(touchEffectPrefab, positionTransform);
        effect.Transform.Position = hittingPosition;
        effect.Transform.SetParent(null);
        effect.Transform.LocalScale = scaleEffect;
    }

    /// <summary>The sign button: opens the video small, enlarges it step by step, and closes it past the largest size.</summary>
    public void PlaySignLanguage(string videoName)
    {
        if (_videoController is null) return;
        var video = _videoController.SceneObject;
        if (video.ActiveSelf)
        {
            sizeMultiplier += 0.5f;
            if (sizeMultiplier > 2.5f)
            {
                video.SetActive(false);
                sizeMultiplier = 0;
                return;
            }
            video.Transform.LocalScale = Vector3.One * sizeMultiplier;
            return;
        }
        sizeMultiplier = 0.5f;
        if (_previousScene is not null) AnchorVideo(_previousScene);
        video.SetActive(true);
        video.Transform.LocalScale = Vector3.One * 0.5f;
        _videoController.LoadVideo(videoName);
    }

    public void StopSignLanguage() => _videoController?.SceneObject.SetActive(false);

    /// <summary>Shows the scene's text picture of the remote-listed language on the text card.</summary>
    public void SetLanguagePanel(int sceneNumber, Transform sceneController)
    {
        if (languagePanelHolder is null) return;
        var holder = languagePanelHolder.SceneObject;
        if (LanguageData.CurrentLanguageCode != LanguageCode.Other)
        {
            holder.SetActive(false);
            return;
        }
        if (holder.ActiveSelf && languagePanelAnim is not null)
        {
            languagePanelAnim.Enabled = true;
            languagePanelAnim.SetTrigger(Scroll);
        }
        // Where it stands is the card's own placement: in view beside the spread, whatever the distance.
        else holder.SetActive(true);
        ShowPicture(sceneNumber.ToString(CultureInfo.InvariantCulture));
        _panelAnimOff?.Cancel();
        _audio9Check?.Cancel();
        _speech9End?.Cancel();
        if (otherLanguagePanel?.GetComponentInParent<Animator>() is { } anim) anim.Enabled = true;
        _panelAnimOff = Schedule(DisablePanelAnim, 1.0f);
        if (sceneNumber == 9) _audio9Check = Schedule(CheckAudio9, 1.0f);
    }

    public void Speech9Finished() => ShowPicture("10");

    private void CheckAudio9() => _speech9End = Schedule(Speech9Finished, (AudioHandler?.GetClip9Length() ?? 0) - 1.0f);

    private void DisablePanelAnim()
    {
    }

    /// <summary>A downloaded text picture of the chosen language onto the panel; none when the file is missing or refused.</summary>
    private void ShowPicture(string number)
    {
        if (otherLanguagePanel is null) return;
        Texture? picture = null;
        var name = LanguageData.LanguageName;
        var extension = name is not null && IntroController.LanguagesReceived?.GetValueOrDefault(name) is { } e ? e : null;
        var folder = World.Services.Get<IAppFolders>()?.DataFolder;
        if (name is not null && extension is not null && folder is not null
            && LanguagePackNames.FolderNameProblem(name) is null && LanguagePackNames.ExtensionProblem(extension) is null)
        {
            var path = Path.Combine(folder, LanguageCatalog.PackFolderOf(name), number + "." + extension);
            picture = TextPicture.Load(path, Log);
            if (picture is null && File.Exists(path)) PackFileDamaged(path);
        }
        otherLanguagePanel.texture = picture;
        // Without its picture the panel would be a blank white card beside the page.
        otherLanguagePanel.Enabled = picture is not null;
    }

    /// <summary>
    /// A file of the chosen language's pack that cannot be used (a voice or text picture damaged on the disk) is set
    /// aside as "NAME.bad", so the next download of the pack fetches it anew, and the caption bar tells the reader how.
    /// </summary>
    public void PackFileDamaged(string path)
    {
        try
        {
            var moved = SetAside.Move(path);
            Log.Error($"pack file {path} set aside as {Path.GetFileName(moved)}: choosing the language again downloads it anew");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"pack file {path} is damaged and cannot be set aside: {e.Message}");
        }
        var notice = string.Format(CultureInfo.InvariantCulture, StartMessages.Get(StartMessage.PackFileSetAside, LanguageData.CurrentLanguageCode),
            LanguageData.LanguageName ?? "");
        foreach (var captions in World.Active<Captions>()) captions.Notify(notice, DamagedNoticeSeconds);
    }

    private void OnTrackerStarted()
    {
        var accepted = _tracker?.CameraDevice.SetFocusMode(ArFocusMode.ContinuousAuto) ?? false;
        Log.Info(accepted ? "auto focus set" : "auto focus not set");
        isinitiated = true;
    }

    private void ShowPanels(bool w1, bool w2, bool search, bool track)
    {
        warning1?.SetActive(w1);
        warning2?.SetActive(w2);
        searching?.SetActive(search);
        tracking?.SetActive(track);
    }

    private void SetTexts()
    {
        if (warningText1 is not null) warningText1.Text = LanguageGetter.GetLanguage(LanguageGetter.Sentence.UI_WARN_1);
        if (warningText2 is not null) warningText2.Text = LanguageGetter.GetLanguage(LanguageGetter.Sentence.UI_WARN_2);
        var wait = LanguageGetter.GetLanguage(LanguageGetter.Sentence.UI_JUST_A_MIN);
        if (waitAMinute is not null) waitAMinute.Text = wait;
        if (waitAMinut2 is not null) waitAMinut2.Text = wait;
    }

    /// <summary>Puts the sign video on the scene's anchor, keeping its size.</summary>
    private void AnchorVideo(SceneController sceneController)
    {
        if (_videoController is null || sceneController.GetVideoPosition() is not { } anchor) return;
        var t = _videoController.Transform;
        t.SetParent(anchor);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
    }
}
