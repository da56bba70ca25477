/*
 * Checks that switching off line keeping stops storage only: the LineWritten event still carries
 * every line, while Lines and Contains see just those written while KeepsLines was true, and
 * earlier lines survive the switch.
 */
using Pelko.Engine.Core;

namespace Pelko.Engine.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public void ALogThatKeepsNoLinesStillHandsEveryLineOnAndKeepsThoseWrittenOnceItKeepsAgain()
    {
        var log = new Log(() => 1.5);
        var handed = new List<string>();
        log.LineWritten += line => handed.Add($"{line.Level} {line.Text}");
        log.Info("kept");
        log.KeepsLines = false;
        log.Error("handed on only");
        log.KeepsLines = true;
        log.Info("kept again");
        Assert.Equal(["Info kept", "Error handed on only", "Info kept again"], handed);
        Assert.Equal(["kept", "kept again"], log.Lines.Select(l => l.Text));
        Assert.False(log.Contains("handed on"));
    }
}
