using System.Collections;
using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Scheduling;

namespace Pelko.Bench;

/// <summary>
/// A component with every kind of per-frame work the app's behaviours do: an update that moves its object, a
/// late update, one timed call that re-schedules itself and one routine that waits frames and seconds in turn.
/// </summary>
internal sealed class BenchWorker : Component
{
    public bool withTimedCall;
    public bool withRoutine;
    public float callDelay = 1;
    private float _phase;

    public int Calls { get; private set; }

    protected override void OnStart()
    {
        if (withTimedCall) Schedule(Tick, callDelay);
        if (withRoutine) StartRoutine(Steps());
    }

    protected override void OnUpdate()
    {
        _phase += World.Time.DeltaTime;
        Transform.LocalPosition = new Vector3(MathF.Sin(_phase), 0, 0);
    }

    protected override void OnLateUpdate() => _phase *= 0.999f;

    private void Tick()
    {
        Calls++;
        Schedule(Tick, callDelay);
    }

    private IEnumerator Steps()
    {
        while (true)
        {
            yield return null;
            yield return Wait.Seconds(0.05f);
            yield return Wait.NextFrame;
        }
    }
}
