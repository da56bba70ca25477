/*
 * Checks Story.Load against the repository's packaged story.json, first as it stands and then with
 * one fault put into a parsed copy. Each faulty copy is written to a temporary folder, so the
 * packaged file is only read, and must be refused with InvalidDataException.
 */
using System.Text.Json.Nodes;
using Pelko.Book;

namespace Pelko.Book.Tests;

public sealed class StoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pelko-story-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_packaged_story_has_one_to_three_clips_per_narrated_scene_in_every_packaged_language()
    {
        var book = Story.Load(Path.Combine(RepositoryContent.Folder, "story", "story.json"));
        for (int scene = 1; scene <= Story.NarratedScenes; scene++)
            foreach (var lang in Story.PackagedLanguages)
                Assert.InRange(book.Scene(scene).Clips(lang).Count, 1, 3);
    }

    [Theory]
    [InlineData("no Spanish in scene 4", "scene 4 has no text in 'es'")]
    [InlineData("an empty clip in scene 2", "scene 2 has no text in 'ko'")]
    [InlineData("four clips in scene 1", "scene 1 'en' has more than three clips")]
    [InlineData("scene 10 missing", "scenes must be numbered 1 to 10")]
    [InlineData("not a story", "not a story file")]
    public void A_story_file_that_cannot_be_built_says_why(string fault, string expected)
    {
        var story = JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Folder, "story", "story.json")))!;
        var scenes = story["scenes"]!.AsArray();
        JsonNode Text(int scene) => scenes.Single(s => (int)s!["number"]! == scene)!["text"]!;
        // The labels must match the InlineData strings exactly; an unknown one falls to the
        // default case.
        switch (fault)
        {
            case "no Spanish in scene 4": Text(4).AsObject().Remove("es"); break;
            // The existing clips stay, so a single blank clip must be enough for the refusal.
            case "an empty clip in scene 2": Text(2)["ko"]!.AsArray().Add(" "); break;
            case "four clips in scene 1":
                // Tops up to four, one over the limit, whether the packaged scene has one, two or
                // three clips.
                var en = Text(1)["en"]!.AsArray();
                while (en.Count < 4) en.Add("More.");
                break;
            // Leaves 1 to 9, an unbroken run that is only too short.
            case "scene 10 missing": scenes.Remove(scenes.Single(s => (int)s!["number"]! == 10)); break;
            // Still valid JSON, so the refusal must come from its shape.
            default: story = JsonValue.Create("just a string"); break;
        }
        var path = Path.Combine(_folder, "story.json");
        File.WriteAllText(path, story.ToJsonString());
        var e = Assert.Throws<InvalidDataException>(() => Story.Load(path));
        Assert.Contains(expected, e.Message);
    }
}
