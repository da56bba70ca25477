/*
 * Runs a state machine on one object. OnEnable picks the first state; each OnUpdate then takes at
 * most one transition, moves the clip time and applies the clip below this Transform. The setters
 * only store values, keyed by the ParameterId hash, and OnUpdate reads them later, partly through
 * Holds. A trigger stays set until a transition uses it or ResetTrigger removes it, so one fired
 * in a state that ignores it can still act later. Play skips the transitions and leaves parameters
 * alone; the new pose appears at the next OnUpdate.
 */
using Pelko.Engine.Core;

namespace Pelko.Engine.Animation;

/// <summary>
/// An animation controller: named triggers, bools and floats drive moves between states, and each state's clip
/// animates objects below this one. Parameters are named by text or by the id <see cref="ParameterId"/> gives.
/// Transitions are tested in list order once a frame; the first that holds is taken.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorState> states = [];
    public List<AnimatorTransition> transitions = [];
    public string? defaultState;

    /// <summary>
    /// Floats, bools and triggers are stored apart, so one name may serve as all three. A parameter
    /// that was not set reads as 0 or false.
    /// </summary>
    private readonly Dictionary<int, float> _floats = [];
    private readonly Dictionary<int, bool> _bools = [];
    private readonly HashSet<int> _triggers = [];
    private AnimatorState? _current;
    private float _time;

    public string? CurrentState => _current?.name;

    public float StateTime => _time;

    /// <summary>A stable id for a parameter name (FNV-1a of its characters).</summary>
    public static int ParameterId(string name)
    {
        // The multiplication is meant to overflow and wrap, and the constant does not fit an int,
        // so a checked context would reject both.
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var ch in name) hash = (hash ^ ch) * 16777619;
            return hash;
        }
    }

    public void SetTrigger(string name) => SetTrigger(ParameterId(name));

    public void SetTrigger(int id) => _triggers.Add(id);

    public void ResetTrigger(string name) => _triggers.Remove(ParameterId(name));

    public bool IsTriggerSet(string name) => _triggers.Contains(ParameterId(name));

    public void SetBool(string name, bool value) => _bools[ParameterId(name)] = value;

    public void SetBool(int id, bool value) => _bools[id] = value;

    public bool GetBool(string name) => _bools.GetValueOrDefault(ParameterId(name));

    public void SetFloat(string name, float value) => _floats[ParameterId(name)] = value;

    public void SetFloat(int id, float value) => _floats[id] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(ParameterId(name));

    /// <summary>Jumps to a state by name and plays it from its start.</summary>
    public void Play(string state)
    {
        var target = states.FirstOrDefault(s => s.name == state);
        if (target is null)
        {
            Log.Error($"animator on {SceneObject.Path} has no state '{state}'");
            return;
        }
        _current = target;
        _time = 0;
    }

    protected override void OnEnable()
    {
        // A state already chosen, by Play or before a disable, is kept together with its time.
        if (_current is null && states.Count > 0)
        {
            // Falls back to the first state when defaultState is null or matches no name.
            _current = states.FirstOrDefault(s => s.name == defaultState) ?? states[0];
            _time = 0;
        }
    }

    protected override void OnUpdate()
    {
        if (_current is null) return;
        foreach (var transition in transitions)
        {
            if (transition.from != "*" && transition.from != _current.name) continue;
            // Without this, a "*" transition on a bool that stays true would restart its own
            // target state every frame. One with a trigger may restart it, since the trigger is
            // used up.
            if (transition.to == _current.name && transition.from == "*" && transition.trigger is null) continue;
            if (!Holds(transition)) continue;
            // Reached only when all conditions hold, so a trigger waiting on an unmet bool stays
            // set for later frames.
            if (transition.trigger is not null) _triggers.Remove(ParameterId(transition.trigger));
            var next = states.FirstOrDefault(s => s.name == transition.to);
            if (next is null) continue;
            _current = next;
            _time = 0;
            break;
        }
        var length = _current.clip.Length;
        if (_current.timeParameter is { } parameter)
        {
            // The parameter is a position, not a speed: 0.25 in a 2 s clip gives 0.5 s. Values
            // outside 0 to 1 are clamped, and speed and loop play no part.
            _time = Math.Clamp(GetFloat(parameter), 0, 1) * length;
        }
        else
        {
            _time += World.Time.DeltaTime * _current.speed;
            // The remainder keeps the overshoot, so 2.1 s in a 2 s clip becomes 0.1 s; the length
            // test avoids NaN from a remainder by 0. Without loop the time runs on past the end,
            // where the tracks hold their last keys.
            if (_current.loop && length > 0) _time %= length;
        }
        _current.clip.Apply(Transform, _time);
    }

    /// <summary>
    /// The conditions that are set must all hold together, and a transition with none set does not
    /// fire.
    /// </summary>
    private bool Holds(AnimatorTransition t)
    {
        if (t.trigger is not null && !_triggers.Contains(ParameterId(t.trigger))) return false;
        if (t.boolParameter is not null && GetBool(t.boolParameter) != t.boolValue) return false;
        // Transitions are tested before the time moves, so this sees the time reached in the
        // previous update. A looping state does not count as ended.
        if (t.atEnd && (_current!.loop || _time < _current.clip.Length)) return false;
        return t.trigger is not null || t.boolParameter is not null || t.atEnd;
    }
}
