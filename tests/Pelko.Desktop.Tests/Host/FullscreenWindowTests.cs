using Pelko.Engine.Input;

namespace Pelko.Desktop.Tests.Host;

/// <summary>Fullscreen fills the screen at the screen's own size (the run's display, <see cref="VirtualDisplay"/>); the window asks for less.</summary>
[Collection("Window")]
public sealed class FullscreenWindowTests
{
    private const int ScreenWidth = 1920, ScreenHeight = 1280;

    [Fact]
    public void Fullscreen_and_F11_fill_the_screen_and_F11_gives_the_window_back()
    {
        using var run = new WindowRun();
        string Shot(string name) => Path.Combine(run.Folder, name + ".png");
        var steps = new WindowSteps()
            .WaitFrames(10).Screenshot(Shot("fullscreen"))
            .Press(Key.F11).WaitFrames(10).Screenshot(Shot("window"))
            .Press(Key.F11).WaitFrames(10).Screenshot(Shot("again"));
        var (exit, output) = run.Run(steps, "--scene", "Demo", "--size", "800x600", "--fullscreen");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        foreach (var name in new[] { "fullscreen", "again" })
        {
            var shot = Screenshot.Read(Shot(name));
            Assert.Equal((ScreenWidth, ScreenHeight), (shot.Width, shot.Height));
            // Drawn over the whole screen, not a small picture in one corner with the rest left black.
            var corner = Enumerable.Range(0, 100).Select(i => shot.At(ScreenWidth - 1 - i * 2, ScreenHeight - 1 - i)).Distinct().Count();
            Assert.True(corner > 3, $"{name}: the screen's far corner is not drawn");
        }
        var window = Screenshot.Read(Shot("window"));
        Assert.Equal((800, 600), (window.Width, window.Height));
    }
}
