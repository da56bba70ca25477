/*
 * Starts the app on the AR scene with a web page posing as a video file, and checks that the
 * failure is logged in the app's own words while the video decoder's messages stay out of the
 * console output.
 */
using Pelko.Desktop.Tests.Host;

namespace Pelko.Desktop.Tests.Cameras;

[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class CameraConsoleWindowTests
{
    [Fact]
    public void A_video_that_cannot_be_read_is_told_in_the_app_s_one_line_without_the_decoder_s_own()
    {
        using var run = new WindowRun();
        // A captive portal's page saved where the recording was meant to be.
        var video = Path.Combine(run.Folder, "desk.mp4");
        File.WriteAllText(video, "<html><body>Sign in to the network</body></html>");

        var (exit, output) = run.Run(new WindowSteps().UntilLog("the virtual desk stands in"), "--scene", "ARScene", "--camera", $"file:{video}");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains($"camera: file:{video} cannot be used: Video file '{video}' could not be opened", File.ReadAllText(run.LogFile));
        // Both phrases come from the decoder's own style of message, so either one shows it wrote
        // to the console.
        Assert.DoesNotContain("moov atom", output);
        Assert.DoesNotContain(" @ 0x", output);
    }
}
