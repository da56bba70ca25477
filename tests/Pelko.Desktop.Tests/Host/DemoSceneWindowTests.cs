/*
 * Runs the program on the Demo scene with a scripted list of steps and judges the run by its exit
 * code, console output, log and screenshots. Each test makes its own WindowRun, whose folder takes
 * the pictures, and passes a WindowSteps to Run; the files are read only after that call returns.
 * CountColours reduces a screenshot to a number that tells a drawn picture from a blank one.
 */
using Pelko.Engine.Input;

namespace Pelko.Desktop.Tests.Host;

// Window runs are heavy (a software renderer, the tracker): one at a time, so each has the machine its waits assume.
[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class DemoSceneWindowTests
{
    [Fact]
    public void ScriptClicksTheDemoButtonAndTakesAScreenshot()
    {
        using var run = new WindowRun();
        var shot = Path.Combine(run.Folder, "demo.png");
        var (exit, output) = run.Run(new WindowSteps()
            .Wait(0.3)
            .UntilLog("demo timed call")
            .Click("Say hello")
            .UntilLog("demo button clicked", 5)
            .ClickAt(0.5, 0.5)
            .Press(Key.PageDown)
            .Screenshot(shot), "--scene", "Demo");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var log = File.ReadAllText(run.LogFile);
        Assert.Contains("demo button clicked", log);
        Assert.True(CountColours(shot) > 50, "the screenshot is close to blank");
    }

    [Fact]
    public void TheFirstFrameShowsNoBlankBoxWhereTheVideoWaitsForItsFirstPicture()
    {
        using var run = new WindowRun();
        var shot = Path.Combine(run.Folder, "first.png");
        var (exit, output) = run.Run(new WindowSteps().Screenshot(shot), "--scene", "Demo");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        // The video's image sits in the top right corner, on the cream background; blank, it would be plain white.
        var pixel = Screenshot.Read(shot).At(1130, 120);
        Assert.False(pixel is { R: > 250, G: > 250, B: > 250 }, $"a white box stands where the video will play: {pixel.R},{pixel.G},{pixel.B}");
    }

    [Fact]
    public void FailedCommandExitsWithCodeThreeAndTheTestNamesTheStep()
    {
        using var run = new WindowRun();
        var (exit, output) = run.Run(new WindowSteps().Wait(0.1).Click("No such button").Wait(0.1), "--scene", "Demo");

        Assert.True(exit == 3, $"exit code {exit}\n{output}");
        Assert.StartsWith("failed at step 2: click \"No such button\"\n", output);
        // Searches past the first line, because that line already quotes the button's name and
        // would satisfy the check alone.
        Assert.Contains("No such button", output[output.IndexOf('\n')..]);
    }

    private static int CountColours(string png)
    {
        var shot = Screenshot.Read(png);
        var seen = new HashSet<int>();
        // Looks at one pixel in 97, so the count is a lower bound on the picture's colours.
        for (var i = 0; i < shot.Pixels.Length; i += 97)
        {
            var c = shot.Pixels[i];
            // Puts the channels side by side in one int, so R 1, G 2, B 3 becomes 66051; equal
            // colours collapse in the set.
            seen.Add(c.R << 16 | c.G << 8 | c.B);
        }
        return seen.Count;
    }
}
