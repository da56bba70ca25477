namespace Pelko.Engine.Scheduling;

/// <summary>Yielded by a routine: resume once this many seconds of frame time have passed.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
