using System.Collections.Concurrent;

namespace Pelko.Engine.Core;

/// <summary>
/// The app's log of info and error lines. Many behaviours are defined by their exact lines, so every line is kept
/// for readers (tests, scripted runs) and handed to sinks (console, log file). Safe to write from any thread.
/// A run that nobody reads back (<see cref="KeepsLines"/> off) only hands its lines on: a long reading writes
/// hundreds a minute, which kept would grow the heap for as long as the app runs.
/// </summary>
public sealed class Log
{
    private readonly ConcurrentQueue<LogLine> _lines = new();
    private readonly Func<double> _now;
    private readonly object _sinkLock = new();

    public Log(Func<double>? now = null) => _now = now ?? (() => 0);

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogLine>? LineWritten;

    public IEnumerable<LogLine> Lines => _lines;

    /// <summary>Whether lines are kept for <see cref="Lines"/> and <see cref="Contains"/>; from then on, when set.</summary>
    public bool KeepsLines { get; set; } = true;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public bool Contains(string text) => _lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    private void Write(LogLevel level, string text)
    {
        var line = new LogLine(_now(), level, text);
        if (KeepsLines) _lines.Enqueue(line);
        lock (_sinkLock) LineWritten?.Invoke(line);
    }
}
