using System.Globalization;
using System.Text;
using Pelko.Engine.Core;

namespace Pelko.Desktop.Logging;

/// <summary>
/// Writes every log line to a file, one line each (line breaks shown as \n, other control characters as \uXXXX), error lines marked. The console gets
/// the error lines (on stderr), and every line when <c>verbose</c> (info on stdout) or when the file cannot be
/// written, so no line is lost.
/// </summary>
internal sealed class LogFileSink : IDisposable
{
    private readonly StreamWriter? _file;
    private readonly bool _echoAll;

    public LogFileSink(string path, bool verbose, Action<string> warn)
    {
        _echoAll = verbose;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"log file {path} cannot be written ({e.Message}); logging to the console only");
            _echoAll = true;
        }
    }

    /// <summary>Whether the log has a file (false when it could not be opened and the console has every line).</summary>
    public bool HasFile => _file is not null;

    public void Write(LogLine line)
    {
        var text = Plain(line.Text);
        var level = line.Level == LogLevel.Error ? "ERROR" : "INFO ";
        var stamp = line.Time.ToString("0.000", CultureInfo.InvariantCulture).PadLeft(9);
        var formatted = $"{stamp} {level} {text}";
        lock (this)
        {
            _file?.WriteLine(formatted);
            if (line.Level == LogLevel.Error) Console.Error.WriteLine(formatted);
            else if (_echoAll) Console.Out.WriteLine(formatted);
        }
    }

    /// <summary>
    /// The text on one line of plain text: line breaks as \n, other control characters as \uXXXX. A server's or a
    /// file's words quoted in a line (a status line of stray bytes, say) can then neither break the log's lines nor
    /// send the terminal escape sequences.
    /// </summary>
    internal static string Plain(string text)
    {
        if (!text.Any(c => char.IsControl(c) && c != '\t')) return text;
        var plain = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (c == '\n') plain.Append("\\n");
            else if (c == '\r') continue;
            else if (char.IsControl(c) && c != '\t') plain.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else plain.Append(c);
        }
        return plain.ToString();
    }

    public void Dispose() => _file?.Dispose();
}
