namespace Pelko.Desktop.Tests.Host;

/// <summary>
/// An X server started as xvfb-run starts it resets each time its last client leaves. The app's own display check
/// and its renderer probe leave before the window opens; a window asked for during the reset found no display, about
/// one start in ten on a loaded machine, and the run ended with "no window could be opened".
/// </summary>
[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class ResettingDisplayTests
{
    [Fact]
    public void Every_start_on_a_display_that_resets_between_clients_opens_its_window()
    {
        using var display = new VirtualDisplay(resets: true);
        for (var start = 1; start <= 6; start++)
        {
            using var run = new WindowRun();
            var (exit, output) = run.RunOn(display.Name, "wait-frames 3\nscreenshot shown.png\nquit\n");
            Assert.True(exit == 0, $"start {start}: exit code {exit}\n{output}");
            Assert.True(File.Exists(Path.Combine(run.Folder, "shown.png")), $"start {start} drew no frame\n{output}");
        }
    }
}
