/*
 * Plays narration clips through an AudioHandler in a headless world and compares the caption on
 * show with the story's text for the clip being spoken. xUnit makes a new instance for each test,
 * so the constructor gives each one its own world, its own in-memory settings and captions that
 * have not been toggled. The tests hand clips to the handler and step the host before reading the
 * captions. The language choice is static, and is set before the world is built.
 */
using Pelko.Book;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.InputAudio;
using Pelko.Reading;
using Pelko.Testing;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>The caption template over the real audio channels and the book's own narration clips and story.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class CaptionsTests
{
    private readonly Headless _host;
    private readonly AudioHandler _audio;
    private readonly Captions _captions;
    private readonly MemorySettingsStore _settings = new();
    private readonly Story _story = Story.Load(Path.Combine(RepositoryContent.Folder, ContentLayout.StoryFile));

    public CaptionsTests()
    {
        Pelko.Languages.LanguageData.CurrentLanguageCode = Pelko.Languages.LanguageCode.Korean;
        Pelko.Languages.LanguageData.LanguageName = null;
        var content = new ContentStore(RepositoryContent.Folder);
        content.Types.Add(typeof(Captions).Assembly);
        _host = new Headless(content);
        _host.World.Services.Add<Platform.ISettingsStore>(_settings);
        var book = _host.World.CreateObject("BookController");
        book.AddComponent<Engine.Audio.AudioPlayer>();
        _audio = book.AddComponent<AudioHandler>();
        _captions = _host.World.Instantiate(content.LoadTemplate("UI/Captions")).GetComponent<Captions>()!;
        _host.Step();
    }

    /// <summary>
    /// Clip files are numbered from 1 and the story's texts are indexed from 0, so file n belongs
    /// to text n - 1; the story's count decides how many files are loaded.
    /// </summary>
    private AudioClip[] Clips(string language, int scene) =>
        [.. Enumerable.Range(1, _story.Scene(scene).Clips(language).Count).Select(n => _host.World.Content.Load<AudioClip>(ContentLayout.NarrationClip(language, scene, n)))];

    [Fact]
    public void Captions_start_off_and_then_follow_the_clips_as_they_are_spoken()
    {
        var clips = Clips("en", 1);
        _audio.SetClips(clips);
        _host.Step();
        Assert.False(_captions.IsOn);
        Assert.Null(_captions.Shown);

        _captions.Toggle();
        Assert.Equal(_story.Scene(1).Clips("en")[0], _captions.Shown);
        // The extra 0.1 s carries playback past the first clip into the second. The next run then
        // ends about 0.1 s after the third, where no caption is left.
        _host.Run(clips[0].Length + 0.1f);
        Assert.Equal(_story.Scene(1).Clips("en")[1], _captions.Shown);
        _host.Run(clips[1].Length + clips[2].Length);
        Assert.Null(_captions.Shown);
        Assert.False(_captions.caption!.ActiveSelf);
    }

    [Fact]
    public void A_new_narration_replaces_the_caption_and_the_choice_is_kept()
    {
        _captions.Toggle();
        Assert.Equal(1, _settings.GetInt(Captions.SettingKey, 0));
        _audio.SetClips(Clips("ko", 4));
        _host.Step();
        Assert.Equal(_story.Scene(4).Clips("ko")[0], _captions.Shown);

        _audio.SetClips(Clips("es", 7));
        _host.Step();
        Assert.Equal(_story.Scene(7).Clips("es")[0], _captions.Shown);

        _captions.Toggle();
        Assert.Null(_captions.Shown);
        // The fallback is the opposite of the expected value, so a setting that was not written
        // would fail here.
        Assert.Equal(0, _settings.GetInt(Captions.SettingKey, 1));
    }

    [Fact]
    public void A_clip_that_is_not_the_book_narration_has_no_caption()
    {
        _captions.Toggle();
        _audio.SetClips([AudioClip.Silent("downloaded voice", 3)]);
        _host.Step();
        Assert.Null(_captions.Shown);
    }
}
