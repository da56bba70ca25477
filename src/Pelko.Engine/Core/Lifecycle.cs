using System.Reflection;

namespace Pelko.Engine.Core;

/// <summary>Runs the lifecycle steps of components, guarding each call so one failing component cannot stop the frame.</summary>
internal sealed class Lifecycle(World world)
{
    private static readonly Dictionary<(Type, string), bool> Overrides = [];
    private readonly List<Component> _toStart = [];

    public static bool IsOverridden(Type type, string method)
    {
        lock (Overrides)
        {
            if (Overrides.TryGetValue((type, method), out var known)) return known;
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            var result = m is not null && m.DeclaringType != typeof(Component);
            Overrides[(type, method)] = result;
            return result;
        }
    }

    /// <summary>The component's object became active (or it was added to an active one, or it was enabled).</summary>
    public void Activate(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            Call(c, LifecycleStep.Create);
            if (c.IsDestroyed || c.SceneObject.IsDestroyPending || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnableCalled)
        {
            c.EnableCalled = true;
            Call(c, LifecycleStep.Enable);
            if (!c.Started && !_toStart.Contains(c)) _toStart.Add(c);
        }
    }

    /// <summary>The component's object left the active hierarchy: disable, and end its routines.</summary>
    public void Deactivate(Component c)
    {
        DisableOnly(c);
        world.Routines.StopAll(c);
    }

    public void DisableOnly(Component c)
    {
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        Call(c, LifecycleStep.Disable);
    }

    public void Destroy(Component c)
    {
        Deactivate(c);
        world.TimedCalls.CancelAll(c);
        if (c.Created) Call(c, LifecycleStep.Destroy);
        c.IsDestroyed = true;
        _toStart.Remove(c);
    }

    /// <summary>Starts the components that were enabled before this frame, in the order they were enabled.</summary>
    public void StartPending()
    {
        if (_toStart.Count == 0) return;
        var batch = _toStart.ToArray();
        _toStart.Clear();
        foreach (var c in batch)
        {
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // started when next enabled
            c.Started = true;
            Call(c, LifecycleStep.Start);
        }
    }

    // Runs once per component per frame, so it neither makes a closure nor builds the step's name unless it fails.
    public void Call(Component c, LifecycleStep step)
    {
        try { c.RunStep(step); }
        catch (Exception e) { world.Log.Error($"{c.GetType().Name}.On{step} on {c.SceneObject.Path} failed: {Describe(e)}"); }
    }

    public void Call(Component c, string step, Action action)
    {
        try { action(); }
        catch (Exception e) { world.Log.Error($"{c.GetType().Name}.{step} on {c.SceneObject.Path} failed: {Describe(e)}"); }
    }

    public static string Describe(Exception e)
    {
        var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
        var frame = inner.StackTrace?.Split('\n').FirstOrDefault()?.Trim();
        return $"{inner.GetType().Name}: {inner.Message}" + (frame is null ? "" : $" ({frame})");
    }
}
