using System.Text.Json;
using Pelko.Engine.Core;

namespace Pelko.Engine.Scenes;

/// <summary>
/// The build list of scenes (content/scenes/build.json: index 0 the start scene, index 1 "ARScene") and scene
/// replacement. A load asked for during a frame happens at the end of that frame: the new scene is built and
/// checked first, then every root object not marked to survive is destroyed, then the new objects join the
/// lifecycle. A scene that fails to build leaves the current one running and logs why.
/// </summary>
public sealed class SceneManager(World world)
{
    private List<string>? _buildList;
    private string? _pending;

    /// <summary>Raised on the main thread after a scene has replaced the previous one.</summary>
    public event Action<string>? SceneLoaded;

    public string? ActiveScene { get; private set; }

    public int ActiveIndex => ActiveScene is null ? -1 : BuildList.IndexOf(ActiveScene);

    public List<string> BuildList => _buildList ??= ReadBuildList();

    /// <summary>Loads the scene at a build index at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            world.Log.Error($"no scene at build index {buildIndex}");
            return;
        }
        _pending = BuildList[buildIndex];
    }

    /// <summary>Loads a scene by name at the end of this frame.</summary>
    public void LoadScene(string name) => _pending = name;

    /// <summary>Replaces the current scene at once; for the host's first scene. Throws <see cref="SceneDataException"/>.</summary>
    public void LoadNow(string nameOrIndex)
    {
        var name = int.TryParse(nameOrIndex, out var index) && index >= 0 && index < BuildList.Count ? BuildList[index] : nameOrIndex;
        Replace(name);
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        try { Replace(name); }
        catch (SceneDataException e) { world.Log.Error($"scene '{name}' not loaded: {e.Message}"); }
    }

    private void Replace(string name)
    {
        var file = Path.Combine(world.Content.Root, "scenes", name + ".json");
        var display = SceneFiles.Display(file, world.Content);
        if (!File.Exists(file)) throw new SceneDataException(display, null, null, $"there is no scene named '{name}'");
        using var document = SceneFiles.ParseJson(file, display);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects))
            throw new SceneDataException(display, null, null, "a scene file is an object with a list \"objects\"");

        var leaving = world.Roots.Where(r => !r.SurvivesSceneLoads).ToList();
        var built = new SceneBuilder(world, display).BuildScene(objects);
        foreach (var obj in leaving) world.DestroyNow(obj);
        ActiveScene = name;
        foreach (var obj in built) world.Activate(obj);
        world.Log.Info($"scene loaded: {name}");
        SceneLoaded?.Invoke(name);
    }

    private List<string> ReadBuildList()
    {
        var file = Path.Combine(world.Content.Root, "scenes", "build.json");
        if (!File.Exists(file)) return [];
        var display = SceneFiles.Display(file, world.Content);
        using var document = SceneFiles.ParseJson(file, display);
        if (!document.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new SceneDataException(display, null, null, "the build list is an object with a list \"scenes\" of scene names");
        return scenes.EnumerateArray().Select(s => s.GetString() ?? "").ToList();
    }
}
