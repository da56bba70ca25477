using System.Globalization;
using Pelko.Engine.Core;

namespace Pelko.Desktop.Logging;

/// <summary>Writes every log line to a file and the console, one line each (line breaks shown as \n), error lines marked.</summary>
internal sealed class LogFileSink : IDisposable
{
    private readonly StreamWriter? _file;
    private readonly bool _console;

    public LogFileSink(string path, bool console, Action<string> warn)
    {
        _console = console;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"log file {path} cannot be written ({e.Message}); logging to the console only");
        }
    }

    public void Write(LogLine line)
    {
        var text = line.Text.Replace("\r", "").Replace("\n", "\\n");
        var level = line.Level == LogLevel.Error ? "ERROR" : "INFO ";
        var stamp = line.Time.ToString("0.000", CultureInfo.InvariantCulture).PadLeft(9);
        var formatted = $"{stamp} {level} {text}";
        lock (this)
        {
            _file?.WriteLine(formatted);
            if (_console) (line.Level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(formatted);
        }
    }

    public void Dispose() => _file?.Dispose();
}
