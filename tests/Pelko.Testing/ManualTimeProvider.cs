/*
 * Lets tests drive timeouts and delays without real waiting. Timers made through CreateTimer are
 * listed with their due times, and Advance walks the clock from one due time to the next, firing
 * as it goes. One lock guards the clock and the list.
 */
namespace Pelko.Testing;

/// <summary>A clock that stands still until the test advances it; its timers fire during <see cref="Advance"/>.</summary>
public sealed class ManualTimeProvider(DateTimeOffset start) : TimeProvider
{
    private readonly Lock _gate = new();
    private readonly List<ManualTimer> _timers = [];
    private DateTimeOffset _now = start;

    public ManualTimeProvider() : this(new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.Zero))
    {
    }

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate)
            return _now;
    }

    /// <summary>
    /// Counts in UTC ticks, which is why the frequency below is the ticks in a second.
    /// </summary>
    public override long GetTimestamp() => GetUtcNow().UtcTicks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        Schedule(timer, dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock forward, firing each timer that falls due on the way, in time order.</summary>
    public void Advance(TimeSpan by)
    {
        DateTimeOffset target;
        lock (_gate)
            target = _now + by;
        while (true)
        {
            ManualTimer? next;
            lock (_gate)
            {
                next = _timers.Where(t => t.Due <= target).MinBy(t => t.Due);
                if (next is null)
                {
                    _now = target;
                    return;
                }
                // The clock stands at the timer's due time while it fires. A timer due at 1 s with
                // a period of 2 s fires at 1, 3 and 5 s during an advance of 5 s.
                _now = next.Due!.Value;
                next.Due = next.Period == Timeout.InfiniteTimeSpan ? null : _now + next.Period;
                if (next.Due is null)
                    _timers.Remove(next);
            }
            // Fires outside the lock, and the list is searched again afterwards, so a timer that
            // the callback adds within the target also fires in this advance.
            next.Fire();
        }
    }

    internal bool Schedule(ManualTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        lock (_gate)
        {
            // Removed first, so that a timer set again is listed once; an infinite due time leaves
            // it out.
            _timers.Remove(timer);
            timer.Period = period;
            timer.Due = dueTime == Timeout.InfiniteTimeSpan ? null : _now + dueTime;
            if (timer.Due is not null)
                _timers.Add(timer);
            return true;
        }
    }
}
