using Pelko.Desktop.Logging;
using Pelko.Engine.Core;

namespace Pelko.Desktop.Tests.Logging;

public sealed class LogFileSinkTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelko-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A server's status line of stray bytes, quoted in an error, put a NUL into the log file and could send the console escape sequences.</summary>
    [Fact]
    public void Each_line_stays_one_line_of_plain_text_whatever_it_quotes()
    {
        var path = Path.Combine(_folder, "pelko.log");
        using (var sink = new LogFileSink(path, verbose: false, warn: _ => { }))
        {
            sink.Write(new LogLine(1.5, LogLevel.Info, "invalid status line: '\0\u00ff \u001b[2Jgarbage'"));
            sink.Write(new LogLine(2, LogLevel.Info, "ffmpeg says:\r\nmoov atom not found\tat 0"));
        }

        Assert.Equal(
            ["    1.500 INFO  invalid status line: '\\u0000\u00ff \\u001b[2Jgarbage'", "    2.000 INFO  ffmpeg says:\\nmoov atom not found\tat 0"],
            File.ReadAllLines(path));
    }
}
