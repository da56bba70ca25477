using Pelko.Desktop.Host;
using Pelko.Engine.Input;

namespace Pelko.Desktop.Tests.Host;

public sealed class WindowKeysTests
{
    [Theory]
    [InlineData(new[] { "LEFT_CONTROL", "Q" }, true)]
    [InlineData(new[] { "RIGHT_CONTROL", "Q" }, true)]
    [InlineData(new[] { "Q" }, false)]
    [InlineData(new[] { "LEFT_CONTROL" }, false)]
    [InlineData(new[] { "LEFT_ALT", "Q" }, false)]
    public void Control_and_Q_quit_and_nothing_else_does(string[] keys, bool quits)
    {
        var input = new InputState();
        foreach (var key in keys) input.SetKey(key, true);
        Assert.Equal(quits, WindowKeys.Apply(input));
    }
}
