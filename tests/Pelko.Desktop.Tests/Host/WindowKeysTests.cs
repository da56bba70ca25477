/*
 * Holds each set of keys down in a fresh InputState and checks that WindowKeys.Apply answers true
 * for Q with either Control key, but not for Q or Control alone.
 */
using Pelko.Desktop.Host;
using Pelko.Engine.Input;

namespace Pelko.Desktop.Tests.Host;

public sealed class WindowKeysTests
{
    [Theory]
    [InlineData(new[] { Key.LeftControl, Key.Q }, true)]
    [InlineData(new[] { Key.RightControl, Key.Q }, true)]
    [InlineData(new[] { Key.Q }, false)]
    [InlineData(new[] { Key.LeftControl }, false)]
    [InlineData(new[] { Key.LeftAlt, Key.Q }, false)]
    public void Control_and_Q_quit_and_nothing_else_does(Key[] keys, bool quits)
    {
        var input = new InputState();
        foreach (var key in keys) input.SetKey(key, true);
        Assert.Equal(quits, WindowKeys.Apply(input));
    }
}
