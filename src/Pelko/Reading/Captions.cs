using Pelko.Book;
using Pelko.Engine.Assets;
using Pelko.Engine.Audio;
using Pelko.Engine.Core;
using Pelko.Engine.UI;
using Pelko.Platform;

namespace Pelko.Reading;

/// <summary>
/// Captions under the view: while a narration clip of the book sounds on the narration player (the audio player of
/// the object named "BookController"), its sentence from the story is shown; a sign-language reader hears, and so
/// reads, the Korean narration. The caption button turns them on and off; they start off and the choice is kept in
/// the settings. Main thread.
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

    private NarrationText? _text;
    private readonly SceneLookup<AudioPlayer> _voice = new("BookController");
    private bool _on;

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
        var sentence = _on ? Spoken() : null;
        if (sentence is not null && captionText.Alive() is { } label) label.Text = sentence;
        caption.Alive()?.SetActive(sentence is not null);
    }

    /// <summary>The sentence of the clip started last among those sounding.</summary>
    private string? Spoken()
    {
        if (_text is null) return null;
        if (_voice.Get(World) is not { IsActiveAndEnabled: true } voice) return null;
        var now = World.Time.SinceStart;
        AudioVoice? latest = null;
        foreach (var v in voice.Voices)
            if (now - v.StartTime < v.Clip.Length && (latest is null || v.StartTime >= latest.StartTime)) latest = v;
        return latest is null ? null : _text.For(latest.Clip);
    }
}
