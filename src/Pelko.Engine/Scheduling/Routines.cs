/*
 * Drives each routine as a stack of enumerators. Start enters the routine in its owner's list and
 * in _running, then Advance moves the top enumerator until it yields a wait, which SetWait records
 * on the routine. Once a frame RunFrameStep tests the next-frame, timed and condition waits, and
 * RunEndOfFrame resumes the end-of-frame ones. Routines that run out, fail or are stopped end in
 * Stop, which detaches them from the owner; the two frame steps sweep them from _running after
 * their loops.
 */
using System.Collections;
using Pelko.Engine.Core;
using Pelko.Engine.Time;

namespace Pelko.Engine.Scheduling;

/// <summary>
/// Runs routines: a started routine steps at once to its first wait; waiting routines resume once a frame after
/// the timed calls, in the order they were started, and end-of-frame waits resume after drawing.
/// </summary>
internal sealed class Routines(World world)
{
    private readonly List<Routine> _running = [];

    // Stopped routines leave the list at the next step; they no longer count.
    public int RunningCount => _running.Count(r => !r.IsFinished);

    public Routine Start(Component owner, IEnumerator steps, string? name)
    {
        var routine = new Routine(this, owner, steps, name);
        // The refused routine comes back already finished and in neither list, so another routine
        // that yields it is not held up for good.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            world.Log.Error($"routine {name ?? steps.GetType().Name} not started: {owner.SceneObject.Path} is not active");
            routine.IsFinished = true;
            return routine;
        }
        // Both lists must hold the routine before Advance, since it can run to its end in that
        // call and Stop then takes it off the owner's list.
        owner.RunningRoutines.Add(routine);
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    public Routine Start(Component owner, string methodName, object? argument)
    {
        // A null argument prefers the overload without parameters and falls back to one with a
        // single parameter, which then receives null.
        var method = MethodLookup.Find(owner.GetType(), methodName, argument is null ? 0 : 1)
                     ?? (argument is null ? MethodLookup.Find(owner.GetType(), methodName, 1) : null);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            world.Log.Error($"routine '{methodName}': {owner.GetType().Name} has no routine method of that name");
            return Finished(owner, methodName);
        }
        object?[]? args = method.GetParameters().Length == 1 ? [argument] : null;
        return StartFrom(owner, methodName, () => (IEnumerator)method.Invoke(owner, args)!, methodName);
    }

    // Calls the routine's method and starts what it returns; a method that throws is logged and starts nothing.
    private Routine StartFrom(Component owner, string label, Func<IEnumerator> make, string? name = null)
    {
        IEnumerator steps;
        // For an iterator method this only creates the enumerator; its body first runs in Advance,
        // which catches its errors there.
        try { steps = make(); }
        catch (Exception e)
        {
            world.Log.Error($"routine '{label}' on {owner.SceneObject.Path} failed: {Lifecycle.Describe(e)}");
            return Finished(owner, name);
        }
        return Start(owner, steps, name);
    }

    /// <summary>
    /// With no Routines behind it, Cancel on this handle does nothing.
    /// </summary>
    private static Routine Finished(Component owner, string? name) =>
        new(null, owner, Array.Empty<object>().GetEnumerator(), name) { IsFinished = true };

    public Routine Start(Component owner, Func<IEnumerator> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return StartFrom(owner, MethodLookup.NameOf(routine, "StartRoutine"), routine);
    }

    public Routine Start<T>(Component owner, Func<T, IEnumerator> routine, T argument)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return StartFrom(owner, MethodLookup.NameOf(routine, "StartRoutine"), () => routine(argument));
    }

    public void Stop(Routine routine)
    {
        // The mark is set before disposal, so a finally block that stops the same routine again
        // returns here.
        if (routine.IsFinished) return;
        routine.IsFinished = true;
        routine.Owner.RunningRoutines.Remove(routine);
        // Disposing runs the finally blocks of suspended iterators, innermost nested one first, as
        // a stack enumerates from its top.
        foreach (var steps in routine.Steps) (steps as IDisposable)?.Dispose();
        routine.Steps.Clear();
    }

    public void Stop(Component owner, string methodName)
    {
        // Stop removes from RunningRoutines, so the loop needs a copy. Routines started from a
        // delegate have no name and are not matched.
        foreach (var r in owner.RunningRoutines.Where(r => r.Name == methodName).ToArray()) Stop(r);
    }

    public void StopAll(Component owner)
    {
        foreach (var r in owner.RunningRoutines.ToArray()) Stop(r);
    }

    public void RunFrameStep()
    {
        var now = world.Time.SinceStart;
        var frame = world.Time.FrameCount;
        // Routines may start or stop others while they run, hence the copy; one stopped earlier in
        // this loop is still in it and is skipped.
        foreach (var r in _running.ToArray())
        {
            if (r.IsFinished) continue;
            // A next-frame wait set in frame 7 passes in frame 8 at the earliest, while a timed or
            // condition wait set earlier in this frame can already pass. End-of-frame waits fall
            // to false here.
            var ready = r.Kind switch
            {
                WaitKind.NextFrame => frame > r.SetInFrame,
                WaitKind.Seconds => now + FrameTime.DueTolerance >= r.ResumeAt,
                WaitKind.Condition => Test(r),
                _ => false,
            };
            if (ready) Advance(r);
        }
        _running.RemoveAll(r => r.IsFinished);
    }

    public void RunEndOfFrame()
    {
        var frame = world.Time.FrameCount;
        foreach (var r in _running.ToArray())
            if (!r.IsFinished && r.Kind == WaitKind.EndOfFrame && r.SetInFrame <= frame)
                Advance(r);
        _running.RemoveAll(r => r.IsFinished);
    }

    /// <summary>
    /// A condition that throws ends its routine, and the false result keeps RunFrameStep from
    /// advancing it.
    /// </summary>
    private bool Test(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception e)
        {
            world.Log.Error($"routine {r.Name ?? "?"} on {r.Owner.SceneObject.Path} failed: {Lifecycle.Describe(e)}");
            Stop(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        // If A yields enumerator B, B is pushed and steps at once; when B runs out it is popped
        // and A carries on in the same call, without losing a frame.
        while (!r.IsFinished && r.Steps.Count > 0)
        {
            var top = r.Steps.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                world.Log.Error($"routine {r.Name ?? top.GetType().Name} on {r.Owner.SceneObject.Path} failed: {Lifecycle.Describe(e)}");
                Stop(r);
                return;
            }
            if (r.IsFinished) return; // stopped itself
            if (!more)
            {
                r.Steps.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                r.Steps.Push(nested);
                continue;
            }
            SetWait(r, top.Current);
            return;
        }
        // Running out of steps also goes through Stop, which sets the IsFinished that waiting
        // routines test.
        if (!r.IsFinished) Stop(r);
    }

    private void SetWait(Routine r, object? yielded)
    {
        r.SetInFrame = world.Time.FrameCount;
        r.Condition = null;
        switch (yielded)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                break;
            case WaitSeconds s:
                r.Kind = WaitKind.Seconds;
                // Set at 2.0 s, a wait of 0.5 s resumes in the first frame step at 2.5 s or later,
                // less DueTolerance.
                r.ResumeAt = world.Time.SinceStart + s.Seconds;
                break;
            case WaitUntil u:
                r.Kind = WaitKind.Condition;
                r.Condition = u.Condition;
                break;
            case Task t:
                r.Kind = WaitKind.Condition;
                // A failed or cancelled task also counts as completed, so the routine resumes and
                // has to look at the outcome itself.
                r.Condition = () => t.IsCompleted;
                break;
            case IWaitable w:
                r.Kind = WaitKind.Condition;
                r.Condition = () => w.IsDone;
                break;
            default:
                if (ReferenceEquals(yielded, Wait.EndOfFrame))
                {
                    // One yielded during the end-of-frame step itself is not in that step's list: it waits for the next frame's end.
                    r.Kind = WaitKind.EndOfFrame;
                }
                else
                {
                    if (!ReferenceEquals(yielded, Wait.NextFrame))
                        world.Log.Error($"routine {r.Name ?? "?"} yielded {yielded.GetType().Name}, which is not a wait; resuming next frame");
                    r.Kind = WaitKind.NextFrame;
                }
                break;
        }
    }
}
