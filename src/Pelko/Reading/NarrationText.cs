using Pelko.Book;
using Pelko.Engine.Assets;

namespace Pelko.Reading;

/// <summary>
/// The story's sentence for each packaged narration clip, found by the clip's file: the clip n of scene s in a
/// language is the story's n-th text of that scene in that language. Clips of other files have no text.
/// </summary>
public sealed class NarrationText
{
    private readonly Dictionary<string, string> _byFile = new(StringComparer.Ordinal);

    public NarrationText(Story story, ContentStore content)
    {
        foreach (var scene in story.Scenes)
            foreach (var language in Story.PackagedLanguages)
            {
                var clips = scene.Clips(language);
                for (var i = 0; i < clips.Count; i++)
                    _byFile[content.Resolve(ContentLayout.NarrationClip(language, scene.Number, i + 1))] = clips[i];
            }
    }

    /// <summary>The sentence spoken in <paramref name="clip"/>, or null when it is not a narration clip of the book.</summary>
    public string? For(AudioClip clip) => clip.FilePath is { } file && _byFile.TryGetValue(Path.GetFullPath(file), out var text) ? text : null;
}
