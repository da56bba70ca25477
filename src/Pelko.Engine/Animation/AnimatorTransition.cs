namespace Pelko.Engine.Animation;

/// <summary>
/// A move from state <see cref="from"/> ("*" for any state) to <see cref="to"/> when its condition holds: a
/// trigger was fired (and is used up), a bool parameter has a value, or the clip of the state has played out.
/// </summary>
public sealed class AnimatorTransition
{
    public string from = "*";
    public string to = "";
    public string? trigger;
    public string? boolParameter;
    public bool boolValue = true;
    public bool atEnd;
}
