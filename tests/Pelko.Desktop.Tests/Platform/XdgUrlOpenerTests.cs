/*
 * Checks that only http and https addresses pass as web addresses; other schemes, a program
 * option, a host without a scheme and empty text are refused.
 */
using Pelko.Desktop.Platform;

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
}
