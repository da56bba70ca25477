using System.Text;
using Pelko.Book;
using Pelko.Engine.Assets;
using Pelko.Engine.Audio;
using Pelko.Engine.Core;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Platform;
using Pelko.Startup;

namespace Pelko.Reading;

/// <summary>
/// Captions under the view: while a narration clip of the book sounds on the narration player (the audio player of
/// the object named "BookController"), its sentence from the story is shown; a sign-language reader hears, and so
/// reads, the Korean narration. A language from the publisher's list has captions when its pack carries the text of
/// a voice beside it ("4.txt" beside "4.ogg", one sentence a line, each shown for its share of the voice); turned on
/// for a pack without any, the captions say so for a few seconds. The caption button turns them on and off; they
/// start off and the choice is kept in the settings. Main thread.
/// </summary>
public sealed class Captions : Component
{
    public const string SettingKey = "captions";

    /// <summary>The caption's bar, shown only while a sentence is spoken.</summary>
    public SceneObject? caption;
    public TextLabel? captionText;

    /// <summary>The caption button's face, coloured by <see cref="onColor"/> or <see cref="offColor"/>.</summary>
    public UIImage? buttonImage;
    public Color onColor = new(1f, 0.7f, 0.25f);
    public Color offColor = new(0.91f, 0.85f, 0.72f);

    /// <summary>What the captions say, turned on, when the publisher's language has none; {0} is its name.</summary>
    public string noCaptionsKorean = "";
    public string noCaptionsEnglish = "";
    public string noCaptionsSpanish = "";

    public float noticeSeconds = 3;

    /// <summary>A pack's caption file larger than this is refused: a voice's text is a few hundred bytes.</summary>
    public const int MostTextBytes = 64 * 1024;

    /// <summary>The gap between the caption bar and the searching card it stands above, in the bar's units.</summary>
    private const float GapAboveSearching = 12;

    private NarrationText? _text;
    private readonly SceneLookup<AudioPlayer> _voice = new("BookController");
    private readonly SceneLookup<BookController> _book = new("BookController");
    private float? _barY;
    private bool _on;
    private string? _notice;
    private double _noticeUntil;
    private bool _noticeAlways;
    private readonly Dictionary<string, string[]?> _packTexts = new(StringComparer.Ordinal);

    public bool IsOn => _on;

    /// <summary>The sentence on show, or null.</summary>
    public string? Shown => caption.Alive() is { ActiveSelf: true } ? captionText?.text : null;

    public void Toggle()
    {
        _on = !_on;
        if (World.Services.Get<ISettingsStore>() is { } settings)
        {
            settings.SetInt(SettingKey, _on ? 1 : 0);
            settings.Flush();
        }
        _notice = null;
        if (_on && LanguageData.CurrentLanguageCode == LanguageCode.Other && PackFolder() is var folder && !CarriesText(folder))
        {
            var name = LanguageData.LanguageName ?? "";
            _notice = string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageData.CurrentLanguageCode switch
            {
                LanguageCode.Korean or LanguageCode.Sign => noCaptionsKorean,
                LanguageCode.Spanish => noCaptionsSpanish,
                _ => noCaptionsEnglish,
            }, name);
            _noticeUntil = World.Time.SinceStart + noticeSeconds;
            Log.Info($"captions: {name} has no captions in its pack");
        }
        Refresh();
    }

    /// <summary>Shows a notice in the caption bar for <paramref name="seconds"/>, captions on or off.</summary>
    public void Notify(string text, float seconds)
    {
        _notice = text;
        _noticeUntil = World.Time.SinceStart + seconds;
        _noticeAlways = true;
        Refresh();
    }

    protected override void OnCreate()
    {
        _on = World.Services.Get<ISettingsStore>()?.GetInt(SettingKey, 0) == 1;
        var file = World.Content.Resolve(ContentLayout.StoryFile);
        try
        {
            _text = new NarrationText(Story.Load(file), World.Content);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"captions off: the story cannot be read: {e.Message}");
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void OnLateUpdate() => Refresh();

    private void Refresh()
    {
        if (buttonImage.Alive() is { } face) face.color = _on ? onColor : offColor;
        var sentence = _on || _noticeAlways ? Spoken() : null;
        if (sentence is not null && captionText.Alive() is { } label) label.Text = sentence;
        caption.Alive()?.SetActive(sentence is not null);
        if (sentence is not null && caption.Alive() is { } bar) PlaceBar(bar);
    }

    /// <summary>
    /// The bar at its own place at the foot of the window, or, while the searching card shows there too (the story
    /// goes on with no page in view), just above the card and its hint, so neither hides the other.
    /// </summary>
    private void PlaceBar(SceneObject bar)
    {
        if (bar.GetComponent<UIRect>() is not { } rect) return;
        _barY ??= rect.position.Y;
        var y = _barY.Value;
        if (_book.Get(World)?.searching is { ActiveInHierarchy: true } searching && UILayout.Locate(bar) is { Scale: > 0 } placed)
        {
            var top = searching.GetComponentsInChildren<UIImage>()
                .Where(i => i.SceneObject.ActiveInHierarchy)
                .Select(i => UILayout.ScreenRect(i.SceneObject))
                .Min(r => r?.Y);
            // Where the bar's foot is at its own place, in pixels, whatever it was moved to last frame.
            var foot = placed.Rect.Bottom - (rect.position.Y - y) * placed.Scale;
            if (top is { } cardTop && cardTop - GapAboveSearching * placed.Scale < foot)
                y += (cardTop - GapAboveSearching * placed.Scale - foot) / placed.Scale;
        }
        rect.position = rect.position with { Y = y };
    }

    /// <summary>The notice while it lasts, else the sentence of the clip started last among those sounding.</summary>
    private string? Spoken()
    {
        if (_notice is not null && World.Time.SinceStart < _noticeUntil) return _notice;
        _notice = null;
        _noticeAlways = false;
        if (!_on) return null;
        if (_voice.Get(World) is not { IsActiveAndEnabled: true } voice) return null;
        var now = World.Time.SinceStart;
        AudioVoice? latest = null;
        foreach (var v in voice.Voices)
            if (now - v.StartTime < v.Clip.Length && (latest is null || v.StartTime >= latest.StartTime)) latest = v;
        if (latest is null) return null;
        return _text?.For(latest.Clip) ?? PackSentence(latest.Clip, (float)(now - latest.StartTime));
    }

    /// <summary>The line of a downloaded voice's text file that is being spoken: each line gets its share of the voice by length.</summary>
    private string? PackSentence(AudioClip clip, float elapsed)
    {
        if (clip.FilePath is not { } voice || LanguageData.CurrentLanguageCode != LanguageCode.Other) return null;
        var path = Path.ChangeExtension(voice, ".txt");
        if (!_packTexts.TryGetValue(path, out var lines)) _packTexts[path] = lines = ReadLines(path);
        if (lines is not { Length: > 0 }) return null;
        var total = lines.Sum(l => l.Length);
        var reached = elapsed / Math.Max(0.1f, clip.Length) * total;
        foreach (var line in lines)
        {
            if (reached < line.Length) return line;
            reached -= line.Length;
        }
        return lines[^1];
    }

    /// <summary>A pack's caption file as its non-empty lines; null when there is none, or with one error line when it cannot be used.</summary>
    private string[]? ReadLines(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            if (new FileInfo(path).Length > MostTextBytes)
            {
                Log.Error($"captions {path} refused: larger than {MostTextBytes >> 10} KB");
                return null;
            }
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(path));
            return [.. text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Log.Error($"captions {path} refused: {(e is DecoderFallbackException ? "not UTF-8 text" : e.Message)}");
            return null;
        }
    }

    /// <summary>The chosen language's pack folder, or null when its name cannot be a folder.</summary>
    private string? PackFolder()
    {
        var name = LanguageData.LanguageName;
        if (name is null || LanguagePackNames.FolderNameProblem(name) is not null || World.Services.Get<IAppFolders>() is not { } folders) return null;
        return Path.Combine(folders.DataFolder, LanguageCatalog.PackFolderOf(name));
    }

    private static bool CarriesText(string? folder) =>
        folder is not null && Enumerable.Range(1, 10).Any(n => File.Exists(Path.Combine(folder, n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".txt")));
}
