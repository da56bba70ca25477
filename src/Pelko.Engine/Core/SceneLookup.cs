namespace Pelko.Engine.Core;

/// <summary>
/// A component on the active object of a given name, found on first need and kept: it is looked up again once the
/// kept one is destroyed or belongs to another world than the one asked about (a scene entered again has fresh
/// objects). Safe to share in a static field between the components of every world. Main thread.
/// </summary>
public sealed class SceneLookup<T>(string objectName) where T : Component
{
    private T? _found;

    public string ObjectName => objectName;

    /// <summary>The component last found, while it lives, in whatever world; no lookup.</summary>
    public T? Last => _found.Alive();

    /// <summary>The component in <paramref name="world"/>: the kept one, or a fresh lookup; null while none is there.</summary>
    public T? Get(World world)
    {
        if (_found is { IsDestroyed: false } known && known.World == world) return known;
        return _found = world.FindActive(objectName)?.GetComponent<T>();
    }
}
