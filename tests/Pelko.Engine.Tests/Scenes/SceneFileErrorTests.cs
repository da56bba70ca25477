/*
 * Checks what loading reports and leaves behind when scene or template data is faulty. By default
 * a fault throws a SceneDataException naming file, object path and field, and the objects built so
 * far are gone afterwards. With the option to leave unreadable assets empty, an unreadable asset
 * becomes a null value plus one logged line, and the rest of the scene is built. The scenes and
 * templates come from the test content that TestWorld.WithContent supplies.
 */
using Pelko.Engine.Scenes;
using Pelko.Engine.Tests.Support;

namespace Pelko.Engine.Tests.Scenes;

public sealed class SceneFileErrorTests
{
    /// <summary>
    /// A null object path marks a fault of the file as a whole, and a null field one with no field
    /// to name. Fields of a component are written with its type in brackets, while entries of the
    /// object itself, such as position, stand alone.
    /// </summary>
    [Theory]
    [InlineData("BadJson", null, null, "not valid JSON at line 1")]
    [InlineData("NotUtf8", null, null, "not UTF-8 text at line 3")]
    [InlineData("NoCharacter", null, null, "not UTF-8 text at line 4")]
    [InlineData("UnknownType", "/Root/Thing", "components", "no component type named 'NoSuchComponent'")]
    [InlineData("UnknownField", "/Root/Thing", "[SceneProbe].colour", "SceneProbe has no field named 'colour'")]
    [InlineData("UndeclaredPrivateField", "/Root/Thing", "[SceneProbe].undeclared", "'undeclared' is a private field of SceneProbe without [SceneData]")]
    [InlineData("WrongValue", "/Root/Thing", "[SceneProbe].count", "expected a whole number")]
    [InlineData("WrongVector", "/Root/Thing", "position", "expected a list of 3 numbers")]
    [InlineData("MissingReference", "/Root/Thing", "[SceneProbe].other", "no object at the path '../Nowhere'")]
    [InlineData("MissingAsset", "/Root/Thing", "[SceneProbe].picture", "Texture 'pictures/absent.png'")]
    [InlineData("MissingTemplate", "/Root/Thing", "template", "no template file for the resource path 'Cards/Absent'")]
    [InlineData("TemplateWithComponents", "/Shelf", "components", "not taken by a template entry")]
    public void AMalformedSceneFailsWithOneMessageNamingFileObjectAndFieldAndBuildsNothing(string scene, string? objectPath, string? field, string problem)
    {
        var h = TestWorld.WithContent();
        var e = Assert.Throws<SceneDataException>(() => h.World.Scenes.LoadNow(scene));
        var file = $"content/scenes/{scene}.json";
        Assert.Equal((file, objectPath, field), (e.File, e.ObjectPath, e.Field));
        Assert.Contains(problem, e.Problem);
        // BadJson gives "content/scenes/BadJson.json: (file): " and WrongVector gives
        // "content/scenes/WrongVector.json: /Root/Thing position: ".
        Assert.StartsWith($"{file}: {objectPath ?? "(file)"}{(field is null ? "" : " " + field)}: ", e.Message);
        Assert.DoesNotContain("\n", e.Message);
        Assert.Empty(h.World.Roots);
        // The exception is the sole report; the fault is not logged as well.
        Assert.Empty(TestWorld.Errors(h.World));
    }

    [Fact]
    public void AppContentLeavesAnUnreadableAssetEmptyWithOneErrorLineAndBuildsTheRest()
    {
        var h = TestWorld.WithContent(leavesUnreadableAssetsEmpty: true);

        h.World.Scenes.LoadNow("UnreadableAssets");

        var root = h.World.Roots.Single();
        var thing = root.Transform.Find("Thing")!.SceneObject.GetComponent<SceneProbe>()!;
        Assert.Null(thing.picture);
        // A failed picture does not stop the other fields of the same component from being set.
        Assert.Equal(3, thing.count);
        // A list keeps its places: entries can mean something by their index.
        Assert.Equal([true, false, true], thing.sounds.Select(s => s is not null));
        Assert.NotNull(root.Transform.Find("After")!.SceneObject.GetComponent<SceneProbe>()!.sound);
        var errors = TestWorld.Errors(h.World);
        // One line for the picture and one for the second sound; the readable sounds add none.
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("content/scenes/UnreadableAssets.json: /Root/Thing [SceneProbe].picture: Texture 'pictures/absent.png': no file at", errors[0]);
        Assert.StartsWith("content/scenes/UnreadableAssets.json: /Root/Thing [SceneProbe].sounds[1]: AudioClip 'sounds/broken.wav': ", errors[1]);
        Assert.All(errors, e => Assert.EndsWith("; left empty", e));
    }

    [Fact]
    public void AFaultInATemplateNamesTheTemplateFileAndThePathOfTheObjectBeingBuilt()
    {
        var h = TestWorld.WithContent();
        var shelf = h.World.CreateObject("Shelf");
        var template = h.World.Content.LoadTemplate("Cards/Broken");
        var e = Assert.Throws<SceneDataException>(() => h.World.Instantiate(template, shelf.Transform));
        // The file is the template's, but the object path is the one in the world, so it begins
        // with the shelf the template was being placed under.
        Assert.Equal(("content/templates/Cards/Broken.json", "/Shelf/Broken/Inner", "[SceneProbe].other"), (e.File, e.ObjectPath, e.Field));
        Assert.Contains("no object at the path '/Missing'", e.Problem);
        // The shelf existed before the call and stays; only what the template had added is
        // removed.
        Assert.Empty(shelf.Transform.Children);
    }

    [Fact]
    public void AFaultInATemplatePlacedAtASceneRootLeavesNothingBehind()
    {
        var h = TestWorld.WithContent();
        var e = Assert.Throws<SceneDataException>(() => h.World.Scenes.LoadNow("BrokenTemplateRoot"));
        // The error names the template's file, not that of the scene being loaded, and the path
        // starts at /Broken as there is no parent above it.
        Assert.Equal(("content/templates/Cards/Broken.json", "/Broken/Inner"), (e.File, e.ObjectPath));
        Assert.Empty(h.World.Roots);
    }
}
