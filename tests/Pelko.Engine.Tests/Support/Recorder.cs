using System.Collections;
using Pelko.Engine.Core;

namespace Pelko.Engine.Tests.Support;

/// <summary>Writes each lifecycle step it receives, as "label.step", to a list shared by the components of a test.</summary>
public sealed class Recorder : Component
{
    [ThreadStatic] private static (List<string> Sink, string Label)? _next;

    public List<string> sink = [];
    public string label = "";

    public Recorder()
    {
        // Set by On() so that the create and enable steps, which run inside AddComponent, are recorded too.
        if (_next is not { } next) return;
        (sink, label) = next;
        _next = null;
    }

    /// <summary>Runs inside the next update, once.</summary>
    public Action<Recorder>? OnNextUpdate;

    protected override void OnCreate() => Note("create");

    protected override void OnEnable() => Note("enable");

    protected override void OnStart() => Note("start");

    protected override void OnUpdate()
    {
        Note("update");
        var action = OnNextUpdate;
        OnNextUpdate = null;
        action?.Invoke(this);
    }

    protected override void OnLateUpdate() => Note("late");

    protected override void OnDisable() => Note("disable");

    protected override void OnDestroy() => Note("destroy");

    public void Note(string step) => sink.Add($"{label}.{step}");

    public static Recorder On(SceneObject obj, List<string> sink, string? label = null)
    {
        _next = (sink, label ?? obj.Name);
        return obj.AddComponent<Recorder>();
    }

    // Routine and timed-call targets for the scheduling tests.
    public IEnumerator Count(int upTo)
    {
        for (var i = 1; i <= upTo; i++)
        {
            Note($"count{i}");
            yield return null;
        }
    }

    public IEnumerator Forever()
    {
        while (true)
        {
            Note("tick");
            yield return null;
        }
    }

    private void Ping() => Note("ping");
}
