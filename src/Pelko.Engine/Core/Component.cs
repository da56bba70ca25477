using System.Collections;
using Pelko.Engine.Scheduling;

namespace Pelko.Engine.Core;

/// <summary>
/// The base of everything that lives on a scene object. The lifecycle, run by the world on the main thread:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the component first finds its object active in the hierarchy
/// (at once for an active object, otherwise at the object's first activation).</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled while its object is active (right after OnCreate
/// the first time).</item>
/// <item><see cref="OnStart"/> once, at the start of the next frame step, before its first <see cref="OnUpdate"/>.</item>
/// <item><see cref="OnUpdate"/> then <see cref="OnLateUpdate"/> once a frame while enabled and active.</item>
/// <item><see cref="OnDisable"/> when it is disabled, its object leaves the active hierarchy, or before it is
/// destroyed.</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which it or its object was destroyed, and only
/// if OnCreate ran.</item>
/// </list>
/// Timed calls outlive disabling and deactivation and end only with cancellation or destruction; routines end
/// when the object leaves the active hierarchy or the component is destroyed. docs/engine.md has the full order.
/// </summary>
public abstract class Component : IDestroyable
{
    internal readonly List<ScheduledCall> PendingCalls = [];
    internal readonly List<Routine> RunningRoutines = [];
    private bool _enabled = true;

    protected Component()
    {
        // Looked up once per component, so the frame loop skips the steps a type does not have without a lookup.
        var type = GetType();
        HasUpdate = Lifecycle.IsOverridden(type, nameof(OnUpdate));
        HasLateUpdate = Lifecycle.IsOverridden(type, nameof(OnLateUpdate));
    }

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public Log Log => SceneObject.World.Log;

    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; internal set; }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal bool Created { get; set; }

    internal bool EnableCalled { get; set; }

    internal bool Started { get; set; }

    internal bool HasUpdate { get; }

    internal bool HasLateUpdate { get; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!SceneObject.IsLive || !SceneObject.ActiveInHierarchy || IsDestroyed) return;
            if (value) World.Lifecycle.Activate(this);
            else World.Lifecycle.DisableOnly(this);
        }
    }

    /// <summary>Runs the parameterless method <paramref name="methodName"/> of this component after <paramref name="delaySeconds"/>.</summary>
    public void Schedule(string methodName, float delaySeconds) => World.TimedCalls.Schedule(this, methodName, delaySeconds);

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="delaySeconds"/>, with the timing of calls by name. The
    /// call belongs to this component: it ends with it, and <see cref="CancelAllScheduled"/> cancels it too.
    /// </summary>
    public ScheduledCall Schedule(Action action, float delaySeconds) => World.TimedCalls.Schedule(this, action, delaySeconds);

    public void CancelScheduled(string methodName) => World.TimedCalls.Cancel(this, methodName);

    public void CancelAllScheduled() => World.TimedCalls.CancelAll(this);

    /// <summary>Whether a call scheduled by the name <paramref name="methodName"/> is pending.</summary>
    public bool IsScheduled(string methodName) => PendingCalls.Any(c => c.MethodName == methodName);

    public bool IsAnyScheduled => PendingCalls.Count > 0;

    /// <summary>Starts a stepwise routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator steps) => World.Routines.Start(this, steps, null);

    /// <summary>Starts the routine returned by the method <paramref name="methodName"/> (no parameter, or one).</summary>
    public Routine StartRoutine(string methodName, object? argument = null) => World.Routines.Start(this, methodName, argument);

    /// <summary>Starts the routine of an <see cref="IEnumerator"/> method, such as <c>StartRoutine(FadeIn)</c>.</summary>
    public Routine StartRoutine(Func<IEnumerator> routine) => World.Routines.Start(this, routine);

    /// <summary>Starts the routine of a one-parameter <see cref="IEnumerator"/> method, such as <c>StartRoutine(FadeTo, 0.5f)</c>.</summary>
    public Routine StartRoutine<T>(Func<T, IEnumerator> routine, T argument) => World.Routines.Start(this, routine, argument);

    public void StopRoutine(Routine routine) => World.Routines.Stop(routine);

    /// <summary>Stops every routine of this component that was started by the name <paramref name="methodName"/>.</summary>
    public void StopRoutine(string methodName) => World.Routines.Stop(this, methodName);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeSelf = true) where T : class => SceneObject.GetComponentInParent<T>(includeSelf);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Path}";

    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    protected virtual void OnStart() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    // The world runs the steps through these, so subclasses in any assembly override plain protected members.
    internal void RunStep(LifecycleStep step)
    {
        switch (step)
        {
            case LifecycleStep.Create: OnCreate(); break;
            case LifecycleStep.Enable: OnEnable(); break;
            case LifecycleStep.Start: OnStart(); break;
            case LifecycleStep.Update: OnUpdate(); break;
            case LifecycleStep.LateUpdate: OnLateUpdate(); break;
            case LifecycleStep.Disable: OnDisable(); break;
            case LifecycleStep.Destroy: OnDestroy(); break;
        }
    }
}
