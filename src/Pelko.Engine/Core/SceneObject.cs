namespace Pelko.Engine.Core;

/// <summary>
/// A named object in the scene tree with a transform and components. It is active in the hierarchy when it and all
/// its ancestors are active. See docs/engine.md for the lifecycle its activation drives.
/// </summary>
public sealed class SceneObject : IDestroyable
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(World world, string name, bool live)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        IsLive = live;
    }

    public string Name { get; set; }

    public World World { get; }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>Destroy was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Kept when another scene replaces the current one. Only a root object's mark counts.</summary>
    public bool SurvivesSceneLoads { get; set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>'/'-separated names from the scene root, for messages and scripted runs.</summary>
    public string Path => Transform.Parent is null ? "/" + Name : Transform.Parent.SceneObject.Path + "/" + Name;

    /// <summary>False while a loader is still building the object; lifecycle calls wait until it is live.</summary>
    internal bool IsLive { get; private set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        component.SceneObject = this;
        _components.Add(component);
        World.MarkOrderChanged();
        if (IsLive && _activeInHierarchy) World.Lifecycle.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T match) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T match) found.Add(match);
        return found;
    }

    /// <summary>The first match on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && IsLive) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in Transform.ChildList)
            if (child.SceneObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>Every match on this object and its descendants, depth first in child order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>The first match on this object or, failing that, the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>(bool includeSelf = true) where T : class
    {
        for (var t = includeSelf ? Transform : Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    public override string ToString() => Path;

    internal void AttachComponent(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void MarkLive()
    {
        IsLive = true;
        foreach (var child in Transform.ChildList) child.SceneObject.MarkLive();
    }

    internal void OnParentChanged() => RefreshActive();

    /// <summary>Brings the cached hierarchy state up to date and runs enable or disable steps where it changed.</summary>
    internal void RefreshActive()
    {
        if (!IsLive) return;
        var parentActive = Transform.Parent?.SceneObject._activeInHierarchy ?? true;
        var active = _activeSelf && parentActive && !IsDestroyed;
        if (active == _activeInHierarchy) return;
        _activeInHierarchy = active;
        World.MarkOrderChanged();
        foreach (var component in _components.ToArray())
        {
            if (component.IsDestroyed) continue;
            if (active) World.Lifecycle.Activate(component);
            else World.Lifecycle.Deactivate(component);
            // A step above may have switched this object again; the later call has already done the rest.
            if (_activeInHierarchy != active) return;
        }
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.RefreshActive();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && IsLive) return;
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T match) found.Add(match);
        foreach (var child in Transform.ChildList) child.SceneObject.CollectInChildren(found, includeInactive);
    }
}
