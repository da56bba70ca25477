using System.Collections;
using System.Globalization;
using Pelko.Book;
using Pelko.Engine.Animation;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Scenes;
using Pelko.InputAudio;
using Pelko.Languages;
using Pelko.Platform;
using Pelko.Startup;

namespace Pelko.Reading;

/// <summary>
/// One story scene, a double page: its left page below its first child and its right page below the second. When a
/// page is found the scene asks the book controller whether it has just become current; if so its light comes on,
/// its timeline starts again from 0 and its narration starts in the reader's language. A lost page leaves the scene
/// running until another scene becomes current. Main thread.
/// </summary>
public class SceneController : Component
{
    public BookController? bookController;

    private TimelinePlayer? _playableDirector;
    private PageController? _pageLeft;
    private PageController? _pageRight;

    /// <summary>1 to 9 are the narrated scenes in book order; 10 is the closing scene, with music at full volume.</summary>
    public int sceneNumber;

    public Transform? videoPositionLeft;
    public Transform? videoPositionRight;

    public AudioHandler? audioHandler;

    private PageController? _currentPage;

    public Light2D? globalLight;

    /// <summary>The gate of the loss path; nothing raises it, so a lost page never stops its scene.</summary>
    private bool _sceneActive;

    public List<AudioClip> speechKorean = [];
    public List<AudioClip> speechEnglish = [];
    public List<AudioClip> speechSpanish = [];

    public int SceneNumber => sceneNumber;

    public TimelinePlayer? PlayableDirector => _playableDirector ??= GetComponent<TimelinePlayer>();

    public PageController? PageLeft =>
        _pageLeft ??= Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponentInChildren<PageController>(includeInactive: true) : null;

    public PageController? PageRight =>
        _pageRight ??= Transform.ChildCount > 1 ? Transform.GetChild(1).SceneObject.GetComponentInChildren<PageController>(includeInactive: true) : null;

    /// <summary>Whether the loss path is open; for tests that hold it shut.</summary>
    internal bool SceneActive => _sceneActive;

    /// <summary>Run when the scene becomes current, after its light and timeline have started.</summary>
    protected virtual void OnDetected2()
    {
    }

    protected override void OnStart()
    {
        if (PlayableDirector is { } timeline) timeline.Enabled = false;
    }

    public void OnDetected(PageController pageController)
    {
        _currentPage = pageController;
        var handled = bookController?.OnDetected(this) ?? false;
        Log.Info("scene Detected " + (handled ? "True" : "False"));
        if (handled) return;
        globalLight?.SceneObject.SetActive(true);
        if (PlayableDirector is { } timeline)
        {
            timeline.Enabled = true;
            timeline.Time = 0;
            timeline.Play();
        }
        OnDetected2();
        if (sceneNumber is >= 1 and <= 9) PlayVoice(LanguageData.CurrentLanguageCode);
    }

    public void OnLost(PageController pageController)
    {
        Log.Info("scene1");
        bookController?.OnPageHidden(this);
        if (!_sceneActive) return;
        Log.Info("scene2");
        var handled = bookController?.OnLost(this) ?? false;
        if (handled)
        {
            Log.Info("scene3");
            return;
        }
        Log.Info("scene4");
        _sceneActive = false;
        globalLight?.SceneObject.SetActive(false);
        if (PlayableDirector is { } timeline) timeline.Enabled = false;
    }

    public void DisablePages()
    {
        if (PlayableDirector is { } timeline) timeline.Enabled = false;
        if (PageLeft is { } left && left.SceneObject.ActiveSelf) left.DisablePage();
        if (PageRight is { } right && right.SceneObject.ActiveSelf) right.DisablePage();
        _sceneActive = false;
    }

    /// <summary>Where the sign video stands: beside the left page while it shows, else beside the right one.</summary>
    public Transform? GetVideoPosition()
    {
        if (videoPositionLeft is not null && videoPositionRight is not null)
        {
            if (PageLeft is { } left && left.SceneObject.ActiveInHierarchy)
            {
                Log.Info("return video position left");
                return videoPositionLeft;
            }
            Log.Info("return video position right");
            return videoPositionRight;
        }
        Log.Info("return video current page");
        return _currentPage?.Transform;
    }

    /// <summary>The scene's narration in a language: the packaged clips, or for a remote-listed language its downloaded voice.</summary>
    public void PlayVoice(LanguageCode languageCode)
    {
        switch (languageCode)
        {
            case LanguageCode.Korean or LanguageCode.Sign:
                Narrate([.. speechKorean]);
                break;
            case LanguageCode.English:
                Narrate([.. speechEnglish]);
                break;
            case LanguageCode.Spanish:
                Narrate([.. speechSpanish]);
                break;
            case LanguageCode.Other:
                LoadAudioClip(sceneNumber);
                bookController?.SetLanguagePanel(sceneNumber, Transform);
                break;
        }
    }

    /// <summary>Hands the clips to the audio channels and tells the progress store's recorder how long they last.</summary>
    private void Narrate(AudioClip[] clips)
    {
        if (audioHandler is null) return;
        audioHandler.SetClips(clips);
        bookController?.GetComponent<ProgressRecorder>()?.NarrationStarted(this, clips.Sum(c => c?.Length ?? 0));
    }

    /// <summary>The downloaded voice of the scene, and for the ninth scene the closing voice after it.</summary>
    private void LoadAudioClip(int pageNumber)
    {
        var name = LanguageData.LanguageName;
        if (name is null || World.Services.Get<IAppFolders>() is not { } folders)
        {
            Log.Info("voice not loaded: no remote-listed language is chosen");
            return;
        }
        // The name comes from the publisher's list: it must stay one folder inside the data folder.
        if (LanguagePackNames.FolderNameProblem(name) is { } problem)
        {
            Log.Info($"voice of '{name}' not loaded: {problem}");
            return;
        }
        // Where the start scene keeps the language's pack.
        var folder = folders.DataFolder + "/" + LanguageCatalog.PackFolderOf(name) + "/";
        var fullpath = folder + pageNumber.ToString(CultureInfo.InvariantCulture) + ".ogg";
        var path2 = pageNumber == 9 ? folder + "10.ogg" : null;
        StartRoutine(LoadFile(fullpath, path2));
    }

    private IEnumerator LoadFile(string fullpath, string? path2)
    {
        Log.Info("LOADING CLIP " + fullpath);
        if (!File.Exists(fullpath))
        {
            Log.Info("DIDN'T EXIST: " + fullpath);
            yield break;
        }
        var first = World.Content.LoadAudioClipAsync(fullpath);
        yield return first;
        if (first.Result is not { } firstClip)
        {
            Log.Error($"voice {fullpath} not played: {first.Error}");
            bookController?.PackFileDamaged(fullpath);
            yield break;
        }
        if (path2 is null)
        {
            Narrate([firstClip]);
            yield break;
        }
        var second = World.Content.LoadAudioClipAsync(path2);
        yield return second;
        if (second.Result is not { } secondClip)
        {
            // The closing voice is the narration's tail: without it the scene's own voice still plays.
            Log.Error($"voice {path2} not played: {second.Error}");
            bookController?.PackFileDamaged(path2);
            Narrate([firstClip]);
            yield break;
        }
        Narrate([firstClip, secondClip]);
    }
}
