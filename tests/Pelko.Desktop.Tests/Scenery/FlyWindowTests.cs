using Pelko.Desktop.Tests.Host;
using Pelko.Engine.Input;

namespace Pelko.Desktop.Tests.Scenery;

/// <summary>Flying through scenes in the real window: the fly camera takes over, the desk and the tracker leave it alone.</summary>
[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class FlyWindowTests
{
    [Fact]
    public void FlyingThroughTheArSceneHidesTheFeedAndLeavesTheDeskCameraOnThePage()
    {
        using var run = new WindowRun();
        var (before, flying, landed) = (Shot(run, "before"), Shot(run, "flying"), Shot(run, "landed"));
        var (exit, output) = run.Run(new WindowSteps()
            .Wait(1)
            .Click("Warning1OK")
            .Wait(0.5)
            .Click("Warning2OK")
            .LookAtPage("c-1", 0.42, 15)
            // The tracker takes the pages' features first: long on a busy machine.
            .UntilStatus("c-1", "tracked", 60)
            .Wait(1)
            .Screenshot(before)
            .Press(Key.F4)
            .UntilLog("fly camera: flying", 2)
            // The desk would slide its camera off the book with these keys and the wheel.
            .Hold(Key.A, 1.5)
            .Hold(Key.S, 0.6)
            .Wheel(-3)
            .MouseMove(40, 30)
            .Hold(Key.Q, 0.3)
            .Screenshot(flying)
            .Press(Key.F4)
            .UntilLog("fly camera: landed", 2)
            .Wait(0.5)
            // The tracker finds the page in the feed again, apart from the frames.
            .UntilStatus("c-1", "tracked", 30)
            .Screenshot(landed), "--scene", "ARScene");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        // Flying, the camera feed (the desk) gives way to the scene's own background; landed, it is back.
        var feed = Screenshot.Read(before).At(1260, 400);
        var sky = Screenshot.Read(flying).At(1260, 400);
        Assert.True(Math.Abs(sky.R - 0x20) < 12 && Math.Abs(sky.G - 0x24) < 12 && Math.Abs(sky.B - 0x28) < 12, $"the feed still shows while flying: {sky.R},{sky.G},{sky.B}");
        var back = Screenshot.Read(landed).At(1260, 400);
        Assert.True(Math.Abs(back.R - feed.R) + Math.Abs(back.G - feed.G) + Math.Abs(back.B - feed.B) < 40, $"the feed did not come back: {back.R},{back.G},{back.B} against {feed.R},{feed.G},{feed.B}");
    }

    [Fact]
    public void FlagFlyStartsFlyingAndTheKeysMoveTheCamera()
    {
        using var run = new WindowRun();
        var (still, moved) = (Shot(run, "still"), Shot(run, "moved"));
        var (exit, output) = run.Run(new WindowSteps()
            .UntilLog("fly camera: flying", 5)
            .Wait(0.5)
            .Screenshot(still)
            .Hold(Key.W, 1)
            .Hold(Key.E, 0.5)
            .Screenshot(moved), "--scene", "WhaleDemo", "--fly");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var (a, b) = (Screenshot.Read(still), Screenshot.Read(moved));
        double difference = 0;
        for (var i = 0; i < a.Pixels.Length; i++) difference += Math.Abs(a.Pixels[i].R - b.Pixels[i].R) + Math.Abs(a.Pixels[i].G - b.Pixels[i].G) + Math.Abs(a.Pixels[i].B - b.Pixels[i].B);
        Assert.True(difference / a.Pixels.Length > 20, $"the view hardly changed ({difference / a.Pixels.Length:F1})");
    }

    private static string Shot(WindowRun run, string name) => Path.Combine(run.Folder, name + ".png");
}
