namespace Pelko.Desktop.Tests.Host;

/// <summary>Fullscreen fills the screen at the screen's own size (the display is 1280×720; the window asks for less).</summary>
[Collection("Window")]
public sealed class FullscreenWindowTests
{
    [Fact]
    public void Fullscreen_and_F11_fill_the_screen_and_F11_gives_the_window_back()
    {
        using var run = new WindowRun();
        string Shot(string name) => Path.Combine(run.Folder, name + ".png");
        var (exit, output) = run.Run($"""
            wait-frames 10
            screenshot "{Shot("fullscreen")}"
            press F11
            wait-frames 10
            screenshot "{Shot("window")}"
            press F11
            wait-frames 10
            screenshot "{Shot("again")}"
            quit
            """, "--scene", "Demo", "--size", "800x600", "--fullscreen");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        foreach (var name in new[] { "fullscreen", "again" })
        {
            var shot = Screenshot.Read(Shot(name));
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            // Drawn over the whole screen, not a small picture in one corner with the rest left black.
            var corner = Enumerable.Range(0, 100).Select(i => shot.At(1279 - i * 2, 719 - i)).Distinct().Count();
            Assert.True(corner > 3, $"{name}: the screen's far corner is not drawn");
        }
        var window = Screenshot.Read(Shot("window"));
        Assert.Equal((800, 600), (window.Width, window.Height));
    }
}
