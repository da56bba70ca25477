namespace Pelko.Engine.Core;

/// <summary>One line of the log, stamped with the frame time at which it was written.</summary>
public sealed record LogLine(double Time, LogLevel Level, string Text)
{
    public override string ToString() => Level == LogLevel.Error ? $"ERROR {Text}" : Text;
}
