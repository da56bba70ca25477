namespace Pelko.Engine.Time;

/// <summary>The source of time for a <see cref="Core.World"/>. Read once per frame, on the main thread.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock was made. Never goes backwards.</summary>
    double Now { get; }
}
