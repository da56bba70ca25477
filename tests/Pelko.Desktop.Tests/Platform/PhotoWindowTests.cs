using Pelko.Desktop.Tests.Host;

namespace Pelko.Desktop.Tests.Platform;

/// <summary>The photo button of the AR scene in the real window: the photo lands in the pictures folder's album.</summary>
[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class PhotoWindowTests
{
    private static WindowSteps Steps(string before, string after) => new WindowSteps()
        .Wait(2)
        .Screenshot(before)
        .Click("PhotoButton")
        .UntilLog("Media save result: ")
        // The flash fades out and the notice, if any, shows.
        .Wait(1.7)
        .Screenshot(after);

    [Fact]
    public void A_photo_is_a_png_of_the_window_that_looks_like_the_screen()
    {
        using var run = new WindowRun();
        var before = Path.Combine(run.Folder, "before.png");
        var (exit, output) = run.Run(Steps(before, Path.Combine(run.Folder, "after.png")), "--scene", "ARScene");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var album = Path.Combine(run.Folder, "Pictures", "Pelko");
        var photo = Assert.Single(Directory.GetFiles(album));
        Assert.Matches(@"^\d{4}-\d{1,2}-\d{1,2} \d\d:\d\d:\d\d\.png$", Path.GetFileName(photo));
        Assert.Contains($"Media save result: True {photo}", File.ReadAllText(run.LogFile));

        var (taken, screen) = (Screenshot.Read(photo), Screenshot.Read(before));
        Assert.Equal((screen.Width, screen.Height), (taken.Width, taken.Height));
        double difference = 0;
        for (var i = 0; i < screen.Pixels.Length; i++)
            difference += Math.Abs(screen.Pixels[i].R - taken.Pixels[i].R) + Math.Abs(screen.Pixels[i].G - taken.Pixels[i].G) + Math.Abs(screen.Pixels[i].B - taken.Pixels[i].B);
        // The camera stands still: the photo is the screen of two seconds earlier but for the tracker's small jitter, and has no flash in it.
        Assert.True(difference / (screen.Pixels.Length * 3) < 12, $"the photo differs from the screen by {difference / (screen.Pixels.Length * 3):F1} a channel");
    }

    [Fact]
    public void An_album_that_cannot_be_written_is_told_on_screen_and_the_scene_goes_on()
    {
        using var run = new WindowRun();
        Directory.CreateDirectory(Path.Combine(run.Folder, "Pictures"));
        File.WriteAllText(Path.Combine(run.Folder, "Pictures", "Pelko"), "a file where the album should be");
        var after = Path.Combine(run.Folder, "after.png");
        var (exit, output) = run.Run(Steps(Path.Combine(run.Folder, "before.png"), after), "--scene", "ARScene");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var log = File.ReadAllText(run.LogFile);
        Assert.Contains("Permission result: Denied", log);
        Assert.Contains($"Media save result: False {Path.Combine(run.Folder, "Pictures", "Pelko")}/", log);
        // The notice: a dark band at the top centre of the window, ending before the top right corner, where the
        // tracking tip's "?" button stands (96 units from 24 units in, one unit a pixel in this 1280x720 window).
        var shot = Screenshot.Read(after);
        var pixel = shot.At(shot.Width / 2 - 200, 40);
        Assert.True(pixel.R < 90 && pixel.G < 80, $"no notice at the top of the window: {pixel.R},{pixel.G},{pixel.B}");
        var corner = shot.At(shot.Width - 72, 72);
        Assert.True(Math.Abs(corner.R - pixel.R) + Math.Abs(corner.G - pixel.G) + Math.Abs(corner.B - pixel.B) > 40,
            $"the notice reaches the tip button's corner: {corner.R},{corner.G},{corner.B} there, {pixel.R},{pixel.G},{pixel.B} on the notice");
    }
}
