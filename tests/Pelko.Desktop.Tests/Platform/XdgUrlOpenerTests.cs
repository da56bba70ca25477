/*
 * Checks which addresses are accepted for opening in a browser, and what is reported when the
 * opener program is missing or fails. The second test points the program lookup at a temporary
 * folder, first empty and then holding a shell script named xdg-open, so no real browser starts.
 */
using Pelko.Desktop.Platform;
using Pelko.Engine.Core;
using Pelko.Platform;

namespace Pelko.Desktop.Tests.Platform;

public sealed class XdgUrlOpenerTests
{
    [Theory]
    [InlineData("https://pelko-book.example/shop", true)]
    [InlineData("http://127.0.0.1:8080/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("shop.example/page", false)]
    [InlineData("", false)]
    public void OpensOnlyWebAddresses(string url, bool opened) => Assert.Equal(opened, XdgUrlOpener.IsWebAddress(url, out _));

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_opener_that_finds_no_browser_is_an_error_line_and_says_nothing_on_the_console()
    {
        var bin = Directory.CreateTempSubdirectory("pelko-opener-").FullName;
        try
        {
            var log = new Log(() => 0);
            var opener = new XdgUrlOpener(new ExternalPrograms(name => name == "PATH" ? bin : null, log));
            // The folder is still empty, so no program is found. The result alone tells this; the
            // single log line expected below belongs to the second call.
            Assert.Equal(UrlOpenResult.NoBrowser, opener.Open("https://pelko-book.example/shop"));

            var script = Path.Combine(bin, "xdg-open");
            File.WriteAllText(script, "#!/bin/sh\necho '/usr/bin/xdg-open: 882: x-www-browser: not found' >&2\necho 'xdg-open: no method available for opening' >&2\nexit 3\n");
            // A newly written file has no execute permission, and without it the script could not
            // be started.
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            // Opened means only that the program was started; its exit code 3 is known later and
            // reaches the log alone.
            Assert.Equal(UrlOpenResult.Opened, opener.Open("https://pelko-book.example/shop"));

            // The program's exit is watched on a worker: a bounded wait for its line.
            Assert.True(SpinWait.SpinUntil(() => log.Lines.Any(), TimeSpan.FromSeconds(20)), "no line for the failed opener");
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.StartsWith("xdg-open exited with code 3: ", line.Text);
            // The script writes two error lines, and the one log line must end with the last of
            // them.
            Assert.EndsWith("no method available for opening", line.Text);
        }
        finally
        {
            Directory.Delete(bin, recursive: true);
        }
    }
}
