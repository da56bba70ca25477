/*
 * Moves one shared time forward on each update while playing, then has the tracks write their
 * values at that time to the objects. Play and the Time setter apply the tracks at once. Pause
 * keeps the time, while Stop returns it to 0.
 */
using Pelko.Engine.Core;

namespace Pelko.Engine.Animation;

/// <summary>
/// Plays keyframed tracks over objects below this one along a time line. It advances only while enabled and
/// playing; setting <see cref="Time"/> shows that moment at once.
/// </summary>
public sealed class TimelinePlayer : Component
{
    public List<AnimationTrack> tracks = [];
    public float duration;
    public TimelineWrap wrap = TimelineWrap.Hold;
    public bool playOnEnable;

    private float _time;

    public bool IsPlaying { get; private set; }

    public float Duration
    {
        get
        {
            // A positive duration wins over the keys; otherwise the track whose last key is latest
            // decides.
            if (duration > 0 || tracks.Count == 0) return duration > 0 ? duration : 0;
            var longest = float.NegativeInfinity;
            foreach (var track in tracks) longest = MathF.Max(longest, track.Length);
            return longest;
        }
    }

    public float Time
    {
        get => _time;
        set
        {
            _time = Math.Max(0, value);
            Evaluate();
        }
    }

    public void Play()
    {
        IsPlaying = true;
        Evaluate();
    }

    public void Pause() => IsPlaying = false;

    /// <summary>
    /// Applies no tracks, so objects keep the pose last shown.
    /// </summary>
    public void Stop()
    {
        IsPlaying = false;
        _time = 0;
    }

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying) return;
        _time += World.Time.DeltaTime;
        var length = Duration;
        if (_time >= length)
        {
            // The remainder keeps the overshoot: 2.5 s in a 2 s loop becomes 0.5. With length 0 it
            // would be NaN, so that case ends like Hold.
            if (wrap == TimelineWrap.Loop && length > 0) _time %= length;
            else
            {
                _time = length;
                IsPlaying = false;
            }
        }
        Evaluate();
    }

    private void Evaluate()
    {
        foreach (var track in tracks) track.Apply(Transform, _time);
    }
}
