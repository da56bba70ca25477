/*
 * Checks how scenes and templates become objects in a world, and how one scene replaces another.
 * LoadNow builds at once and is used to set up most tests. LoadScene only leaves a request, which
 * is carried out at the end of the frame, so those tests step the world or call BeginFrame and
 * EndFrame themselves. Objects marked to survive stay across a load, and a load that fails leaves
 * the current scene in place.
 */
using System.Numerics;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Tests.Support;
using Pelko.Engine.Time;
using Pelko.Engine.Tracking;

namespace Pelko.Engine.Tests.Scenes;

public sealed class SceneLoadTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no world is shared between them.
    /// </summary>
    private readonly Headless _h = TestWorld.WithContent();

    private World World => _h.World;

    /// <summary>
    /// Splits "/Menu/Panel" into "", "Menu" and "Panel": the second part picks the root, and the
    /// rest is looked up below it. For "/Menu" the rest is an empty string, for which
    /// Transform.Find has to give back the root itself. Two roots of the same name make Single
    /// throw.
    /// </summary>
    private SceneObject Find(string path) => World.Roots.Single(r => r.Name == path.Split('/')[1]).Transform.Find(string.Join('/', path.Split('/').Skip(2)))!.SceneObject;

    /// <summary>
    /// Compares by distance, since angles that pass through a quaternion come back with small
    /// rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void TheBuildListNamesTheStartSceneFirstAndTheARSceneSecond()
    {
        Assert.Equal(["Start", "ARScene"], World.Scenes.BuildList);
    }

    [Fact]
    public void ASceneFileSetsPlacementFieldsReferencesAndAssets()
    {
        // A number given as text is taken as an index into the build list, so "0" loads Start.
        World.Scenes.LoadNow("0");
        Assert.Equal("Start", World.Scenes.ActiveScene);
        Assert.Equal(0, World.Scenes.ActiveIndex);
        Assert.Equal(["Keeper", "Menu"], World.Roots.Select(r => r.Name));

        var menu = Find("/Menu");
        Near(new Vector3(1, 2, 3), menu.Transform.LocalPosition);
        Near(new Vector3(0, 90, 0), menu.Transform.LocalEulerAngles);
        Near(new Vector3(2), menu.Transform.LocalScale);

        var probe = menu.GetComponent<SceneProbe>()!;
        Assert.Equal((3, 1.5f, "menu", true, 7), (probe.count, probe.speed, probe.title, probe.flag, probe.Secret));
        Near(new Vector3(1, 2, 3), probe.offset);
        Near(new Vector3(0, 0, 90), EulerAngles.FromQuaternion(probe.turn));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.tint);
        Assert.Equal(TrackingStatus.Tracked, probe.status);
        Assert.Equal(["a", "b"], probe.words);
        Assert.Same(Find("/Menu/Panel"), probe.other);
        // The partner lives under another root, so references reach across the whole scene.
        Assert.Same(Find("/Keeper").GetComponent<SceneProbe>(), probe.partner);
        Assert.Equal((2, 1), (probe.picture!.Width, probe.picture.Height));
        Assert.Equal(0.5f, probe.sound!.Length, 3);
        Assert.Equal("Cards/Card", probe.card!.ResourcePath);
        Assert.True(probe.FieldsSetAtCreate);
        Assert.False(menu.GetComponent<Recorder>()!.Enabled);

        var panel = Find("/Menu/Panel");
        Assert.False(panel.ActiveSelf);
        var panelProbe = panel.GetComponent<SceneProbe>()!;
        Assert.Same(menu.Transform, panelProbe.anchor);
        Assert.Same(panel, panelProbe.other);
        Assert.Same(probe, panelProbe.partner);
    }

    [Fact]
    public void ATemplateInASceneKeepsItsOwnPlacementUnlessTheSceneGivesOneAndResolvesPathsFromItsRoot()
    {
        World.Scenes.LoadNow("Start");
        var card = Find("/Menu/FirstCard");
        Near(new Vector3(0, 0, 5), card.Transform.LocalPosition);
        Near(new Vector3(1, 2, 1), card.Transform.LocalScale);
        // Paths in a template start at the card and not at the scene's root, so the card and its
        // face find each other although the card sits under Menu.
        Assert.Same(card.Transform.Find("Face")!.SceneObject, card.GetComponent<SceneProbe>()!.other);
        Assert.Same(card, card.Transform.Find("Face")!.SceneObject.GetComponent<SceneProbe>()!.other);
    }

    [Fact]
    public void ATemplateEntryTakesTheObjectKeysOfTheScene()
    {
        World.Scenes.LoadNow("SurvivingTemplate");
        var kept = Find("/Kept");
        Assert.True(kept.SurvivesSceneLoads);
        Assert.False(kept.ActiveSelf);
        World.Scenes.LoadNow("Plain");
        Assert.False(kept.IsDestroyed);
        // The survivor comes before the roots of the new scene, even though it is inactive.
        Assert.Equal(["Kept", "Plain"], World.Roots.Select(r => r.Name));
    }

    [Fact]
    public void EachInstanceOfATemplateIsBuiltAfreshUnderItsParent()
    {
        var shelf = World.CreateObject("Shelf");
        var template = World.Content.LoadTemplate("Cards/Card");
        var first = World.Instantiate(template, shelf.Transform);
        var second = World.Instantiate(template, shelf.Transform);
        Assert.NotSame(first, second);
        Assert.Equal([first.Transform, second.Transform], shelf.Transform.Children);
        Assert.Equal("/Shelf/Card/Face", second.GetComponent<SceneProbe>()!.other!.Path);
        // Both cards have the path "/Shelf/Card", so the path checked above can't tell them apart;
        // only identity shows that the second card refers to its own face.
        Assert.Same(second.Transform.Find("Face")!.SceneObject, second.GetComponent<SceneProbe>()!.other);
        Assert.True(second.GetComponent<SceneProbe>()!.FieldsSetAtCreate);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("ARScene")]
    public void ALoadAskedForDuringAFrameReplacesTheSceneAtItsEndKeepingSurvivors(string which)
    {
        World.Scenes.LoadNow("Start");
        var keeper = Find("/Keeper");
        var menu = Find("/Menu");
        var loaded = new List<string>();
        // Subscribed after Start is loaded, so the list holds just the loads that follow.
        World.Scenes.SceneLoaded += loaded.Add;
        _h.Step();

        World.BeginFrame();
        // The row "1" goes through the overload that takes an index and "ARScene" through the one
        // that takes a name; both must end in the same scene.
        if (int.TryParse(which, out var index)) World.Scenes.LoadScene(index);
        else World.Scenes.LoadScene(which);
        // Asking changes nothing yet: code still running in this frame can go on using the old
        // objects.
        Assert.False(menu.IsDestroyed);
        Assert.Empty(loaded);
        World.EndFrame();

        Assert.True(menu.IsDestroyed);
        Assert.True(Find("/Keeper") == keeper && !keeper.IsDestroyed);
        Assert.Equal(["Keeper", "ARRoot"], World.Roots.Select(r => r.Name));
        // A new scene may refer to a survivor by path, unlike an object that is about to be
        // replaced.
        Assert.Same(keeper.GetComponent<SceneProbe>(), Find("/ARRoot").GetComponent<SceneProbe>()!.partner);
        Assert.Equal(["ARScene"], loaded);
        Assert.Equal(1, World.Scenes.ActiveIndex);
    }

    [Theory]
    [InlineData("WrongValue", "content/scenes/WrongValue.json")]
    [InlineData("NoSuchScene", "content/scenes/NoSuchScene.json")]
    public void AFailingLoadLeavesTheCurrentSceneAndLogsOneError(string scene, string file)
    {
        World.Scenes.LoadNow("Start");
        // Unlike LoadNow, a requested load does not throw; its failure shows up as a logged error
        // once the frame ends.
        World.Scenes.LoadScene(scene);
        _h.Step();
        Assert.Equal(["Keeper", "Menu"], World.Roots.Select(r => r.Name));
        Assert.All(World.Roots, r => Assert.False(r.IsDestroyed));
        Assert.Equal("Start", World.Scenes.ActiveScene);
        var error = Assert.Single(TestWorld.Errors(World));
        Assert.StartsWith($"scene '{scene}' not loaded: {file}", error);
    }

    [Fact]
    public void ANewSceneCannotReferToAnObjectOfTheSceneItReplaces()
    {
        World.Scenes.LoadNow("Start");
        World.Scenes.LoadScene("PointsAtOldScene");
        _h.Step();
        // Menu still exists while the new scene is being built, yet its path must not resolve, or
        // the new scene would hold a reference to an object about to be destroyed.
        Assert.Contains("/Late [SceneProbe].other: no object at the path '/Menu'", Assert.Single(TestWorld.Errors(World)));
        Assert.False(Find("/Menu").IsDestroyed);
    }

    [Fact]
    public void ABuildIndexOutsideTheListIsAnError()
    {
        // The build list has two entries, so 5 lies past its end.
        World.Scenes.LoadScene(5);
        _h.Step();
        Assert.Equal("no scene at build index 5", Assert.Single(TestWorld.Errors(World)));
        Assert.Null(World.Scenes.ActiveScene);
    }
}
