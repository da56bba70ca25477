using Pelko.Engine.Assets;
using Pelko.Engine.Input;
using Pelko.Engine.Physics;
using Pelko.Engine.Rendering;
using Pelko.Engine.Scenes;
using Pelko.Engine.Scheduling;
using Pelko.Engine.Time;
using Pelko.Engine.UI;

namespace Pelko.Engine.Core;

/// <summary>
/// The running app: the scene tree, time, timed calls, routines, scenes and the services components reach.
/// Everything here is main-thread only except <see cref="MainThread"/> and <see cref="Log"/>.
/// A frame is <see cref="BeginFrame"/> (everything up to drawing), the host's drawing, then <see cref="EndFrame"/>;
/// headless runs call <see cref="Frame"/>.
/// </summary>
public sealed class World
{
    private readonly IClock _clock;
    private readonly double _startTime;
    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneObject> _toDestroy = [];
    private readonly List<Component> _componentsToDestroy = [];
    private Component[] _ordered = [];
    private bool _orderChanged = true;

    public World(IClock clock, ContentStore? content = null)
    {
        _clock = clock;
        _startTime = clock.Now;
        Time = new FrameTime();
        Log = new Log(() => Time.SinceStart);
        MainThread = new MainThreadQueue(Log);
        Lifecycle = new Lifecycle(this);
        TimedCalls = new TimedCalls(this);
        Routines = new Routines(this);
        Content = content ?? new ContentStore(Directory.GetCurrentDirectory());
        Scenes = new SceneManager(this);
        Physics = new PhysicsQuery(this);
        UI = new UISystem(this);
    }

    public FrameTime Time { get; }

    public Log Log { get; }

    public MainThreadQueue MainThread { get; }

    public ContentStore Content { get; }

    public SceneManager Scenes { get; }

    public PhysicsQuery Physics { get; }

    public InputState Input { get; } = new();

    public ScreenInfo Screen { get; } = new();

    public ShaderGlobals ShaderGlobals { get; } = new();

    public Services Services { get; } = new();

    /// <summary>Uniform random numbers for components; seeded, so headless runs repeat.</summary>
    public Random Random { get; set; } = new(1);

    /// <summary>The host's id of the platform the app runs on; mouse dispatch on desktop, touch on phones.</summary>
    public int PlatformId { get; set; } = Platforms.Desktop;

    /// <summary>The host's way of reading the drawn frame; null when nothing is drawn.</summary>
    public IFrameCapture? FrameCapture { get; set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public int PendingTimedCalls => TimedCalls.PendingCount;

    public int RunningRoutines => Routines.RunningCount;

    internal Lifecycle Lifecycle { get; }

    internal TimedCalls TimedCalls { get; }

    internal Routines Routines { get; }

    internal UISystem UI { get; }

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, live: true);
        AddRoot(obj);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPlacement: false);
        obj.RefreshActive();
        return obj;
    }

    /// <summary>Makes an object that stays out of the lifecycle until <see cref="Activate"/>; loaders build with it.</summary>
    internal SceneObject CreateUnbuilt(string name, Transform? parent)
    {
        var obj = new SceneObject(this, name, live: false);
        AddRoot(obj);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPlacement: false);
        return obj;
    }

    /// <summary>Brings a built tree into the lifecycle: creation and enable steps, depth first in child order.</summary>
    internal void Activate(SceneObject root)
    {
        root.MarkLive();
        root.RefreshActive();
    }

    /// <summary>Builds an instance of a template under <paramref name="parent"/> (null: at the scene root), keeping the template's local placement.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var obj = new SceneBuilder(this, template.File).BuildTemplate(template, parent);
        Activate(obj);
        return obj;
    }

    /// <summary>The first object in scene order that is active in the hierarchy and has this name.</summary>
    public SceneObject? FindActive(string name)
    {
        foreach (var root in _roots.ToArray())
            if (FindActive(root, name) is { } found) return found;
        return null;
    }

    /// <summary>Every active, enabled component of type <typeparamref name="T"/>, in scene order; a <c>foreach</c> over them allocates nothing.</summary>
    public ActiveComponents<T> Active<T>() where T : class => new(this);

    /// <summary>Destroys the object and its descendants at the end of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _toDestroy.Add(obj);
    }

    /// <summary>Removes the component from its object at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || _componentsToDestroy.Contains(component)) return;
        _componentsToDestroy.Add(component);
    }

    public void Frame()
    {
        BeginFrame();
        EndFrame();
    }

    /// <summary>Advances time and runs a frame up to drawing: posted work, starts, UI input, update, timed calls, routines, late update.</summary>
    public void BeginFrame()
    {
        var now = _clock.Now - _startTime;
        Time.DeltaTime = (float)(now - Time.SinceStart);
        Time.SinceStart = now;
        Time.FrameCount++;

        MainThread.Drain();
        Lifecycle.StartPending();
        UI.ProcessInput();
        foreach (var c in Ordered())
            if (c.HasUpdate && c.Started && c.IsActiveAndEnabled)
                Lifecycle.Call(c, LifecycleStep.Update);
        TimedCalls.RunDue();
        Routines.RunFrameStep();
        foreach (var c in Ordered())
            if (c.HasLateUpdate && c.Started && c.IsActiveAndEnabled)
                Lifecycle.Call(c, LifecycleStep.LateUpdate);
    }

    /// <summary>After drawing: end-of-frame routines, then a requested scene load, then the destroys asked for.</summary>
    public void EndFrame()
    {
        Routines.RunEndOfFrame();
        Scenes.ApplyPendingLoad();
        ApplyDestroys();
        Input.EndFrame();
    }

    internal void AddRoot(SceneObject obj)
    {
        _roots.Add(obj);
        _orderChanged = true;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        _orderChanged = true;
    }

    internal void MoveRoot(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        _orderChanged = true;
    }

    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    internal void MarkOrderChanged() => _orderChanged = true;

    /// <summary>Destroys at once, for scene replacement; components get their disable and destroy steps.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = new List<SceneObject>();
        Collect(obj, all);
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                if (!c.IsDestroyed) Lifecycle.Deactivate(c);
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                if (!c.IsDestroyed) Lifecycle.Destroy(c);
        foreach (var o in all) o.MarkDestroyed();
        obj.Transform.DetachForDestroy();
        _orderChanged = true;
    }

    /// <summary>Components in scene order: roots in order, each tree depth first, components in their order.</summary>
    internal Component[] Ordered()
    {
        if (!_orderChanged) return _ordered;
        var list = new List<Component>(_ordered.Length);
        foreach (var root in _roots) CollectComponents(root, list);
        _ordered = list.ToArray();
        _orderChanged = false;
        return _ordered;
    }

    private void ApplyDestroys()
    {
        if (_componentsToDestroy.Count > 0)
        {
            var components = _componentsToDestroy.ToArray();
            _componentsToDestroy.Clear();
            foreach (var c in components)
            {
                if (c.IsDestroyed) continue;
                Lifecycle.Destroy(c);
                c.SceneObject.RemoveComponent(c);
                _orderChanged = true;
            }
        }
        if (_toDestroy.Count == 0) return;
        var objects = _toDestroy.ToArray();
        _toDestroy.Clear();
        foreach (var obj in objects) DestroyNow(obj);
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.ChildList)
            if (FindActive(child.SceneObject, name) is { } found) return found;
        return null;
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.ChildList) Collect(child.SceneObject, into);
    }

    private static void CollectComponents(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.Components);
        foreach (var child in obj.Transform.ChildList) CollectComponents(child.SceneObject, into);
    }
}
