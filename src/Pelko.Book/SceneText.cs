using System.Text.Json.Serialization;

namespace Pelko.Book;

/// <summary>One double page of the story: its number and, per language, its text as narration clips.</summary>
public sealed class SceneText
{
    [JsonPropertyName("number")] public required int Number { get; init; }
    [JsonPropertyName("text")] public required Dictionary<string, List<string>> Text { get; init; }

    public IReadOnlyList<string> Clips(string language) => Text[language];

    public string Joined(string language) => string.Join(" ", Text[language]);
}
