/*
 * Checks that SceneChoice.Resolve turns the requested text into a scene name, or into null with a
 * reason, using the scenes of a world built on the repository's content.
 */
using Pelko.Desktop.Host;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Testing;

namespace Pelko.Desktop.Tests.Host;

public sealed class SceneChoiceTests
{
    [Theory]
    [InlineData("0", "Start", null)]
    [InlineData("1", "ARScene", null)]
    [InlineData("Title", "Title", null)]
    [InlineData("99", null, "no scene at build index 99; the scenes are: 0 Start, 1 ARScene")]
    [InlineData("-1", null, "no scene at build index -1; the scenes are: 0 Start")]
    [InlineData("Nope", null, "no scene named 'Nope'; the scenes are: 0 Start, 1 ARScene")]
    [InlineData("build", null, "no scene named 'build'")]
    public void A_number_is_a_build_index_a_word_a_scene_name_and_a_miss_lists_the_scenes(string asked, string? scene, string? problem)
    {
        var world = new World(new ManualClock(), new ContentStore(RepositoryContent.Folder));

        var resolved = SceneChoice.Resolve(asked, world.Scenes, RepositoryContent.Folder, out var why);

        Assert.Equal(scene, resolved);
        // A success must leave no reason. For a miss the row gives only the beginning of the
        // message, so the list of scenes may go on after "0 Start, 1 ARScene".
        if (problem is null) Assert.Null(why);
        else Assert.StartsWith(problem, why);
    }
}
