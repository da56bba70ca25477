using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pelko.Book;

/// <summary>The story data file: the title and the ten double pages, each with its text per language.</summary>
public sealed class Story
{
    /// <summary>Languages narrated with the scene (packaged).</summary>
    public static readonly string[] PackagedLanguages = ["ko", "en", "es"];

    /// <summary>Languages of the sample bucket's voice packs.</summary>
    public static readonly string[] RemoteLanguages = ["fr", "de"];

    public const int SpreadCount = 10;
    public const int NarratedScenes = 9;

    [JsonPropertyName("title")] public required Dictionary<string, string> Title { get; init; }
    [JsonPropertyName("scenes")] public required List<SceneText> Scenes { get; init; }

    public SceneText Scene(int number) => Scenes.Single(s => s.Number == number);

    /// <summary>Reads and validates the story file; throws <see cref="FileNotFoundException"/> or
    /// <see cref="InvalidDataException"/> naming the file and the fault.</summary>
    public static Story Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"story missing: {path}", path);
        Story? story;
        try { story = JsonSerializer.Deserialize<Story>(File.ReadAllText(path)); }
        catch (JsonException e) { throw new InvalidDataException($"{path}: not a story file: {e.Message}"); }
        if (story is null) throw new InvalidDataException($"story empty: {path}");
        var numbers = story.Scenes.Select(s => s.Number).OrderBy(n => n).ToArray();
        if (!numbers.SequenceEqual(Enumerable.Range(1, SpreadCount)))
            throw new InvalidDataException($"{path}: scenes must be numbered 1 to {SpreadCount}");
        foreach (var scene in story.Scenes)
            foreach (var lang in PackagedLanguages.Concat(RemoteLanguages))
            {
                if (!scene.Text.TryGetValue(lang, out var clips) || clips.Count == 0 || clips.Any(string.IsNullOrWhiteSpace))
                    throw new InvalidDataException($"{path}: scene {scene.Number} has no text in '{lang}'");
                if (scene.Number <= NarratedScenes && PackagedLanguages.Contains(lang) && clips.Count > 3)
                    throw new InvalidDataException($"{path}: scene {scene.Number} '{lang}' has more than three clips");
            }
        return story;
    }
}
