/*
 * Checks DeskRenderer's Capture, Render and StillView against one another. Each test gets its own
 * desk and a camera aimed at page a-1, and passes the time in as a value, so a page turn can be
 * looked at part way without waiting. Pictures are compared by their L1 distance, which is 0 only
 * when all pixel values are equal.
 */
using Pelko.Desk;
using Pelko.Desktop.Cameras;
using Pelko.Desktop.Host;
using Pelko.Vision;
using Pelko.Vision.Publishing;

namespace Pelko.Desktop.Tests.Cameras;

/// <summary>
/// The virtual desk's views as the camera part films them: a view captured on the main thread draws, on a worker,
/// what was in sight when it was captured; and a still view, whose picture is filmed again instead of drawn, must be
/// equal for views that draw the same picture and differ for anything that changes it.
/// </summary>
public sealed class DeskViewTests : IDisposable
{
    private static readonly TimeSpan Now = TimeSpan.FromSeconds(10);
    private readonly DeskRenderer _desk;
    private readonly DeskCamera _camera = new();

    public DeskViewTests()
    {
        var folder = Path.Combine(ContentLocator.Find(), "print", "pages");
        // Pages a-1 to b-2 make two spreads, the fewest that turning to or opening spread 2 needs.
        var entries = TargetFolder.Read(folder, TextWriter.Null).Where(e => DeskRig.Pages.Contains(e.Name));
        _desk = new DeskRenderer(entries.Select(e => (e.Name, e.ImagePath, e.WidthMetres)), CameraIntrinsics.FromHorizontalFieldOfView(640, 480, 60));
        _camera.LookAtPoint(_desk.PagePlacement("a-1")!.Value.Centre, 0.4f, 10);
    }

    public void Dispose() => _desk.Dispose();

    [Fact]
    public async Task A_captured_view_draws_what_was_in_sight_when_it_was_captured()
    {
        _desk.TurnTo(2, Now);
        // A third of the way through the turn the leaf is in the air, so the captured view has to
        // keep the state of the turn as well as the camera's place.
        var midTurn = Now + DeskRenderer.TurnTime / 3;
        var draw = _desk.Capture(_camera, midTurn);
        // Drawn before the changes below, because Render works from the desk and camera as they
        // stand when it is called.
        using var expected = _desk.Render(_camera, midTurn);

        // The camera and the book move on before the worker draws.
        _camera.Turn(20, 10);
        _desk.Conditions = _desk.Conditions with { Light = 0.25 };
        _desk.Open(1);
        using var drawn = await Task.Run(draw);

        Assert.Equal(0, OpenCvSharp.Cv2.Norm(expected, drawn, OpenCvSharp.NormTypes.L1));
    }

    [Fact]
    public void An_unchanged_view_is_the_same_view_and_draws_the_same_picture()
    {
        var view = _desk.StillView(_camera, Now);
        using var first = _desk.Render(_camera, Now);
        Assert.NotNull(view);
        // One second later, at 11 s instead of 10 s, the view must still be equal: time alone may
        // not count as a change while the desk is at rest.
        Assert.Equal(view, _desk.StillView(_camera, Now + TimeSpan.FromSeconds(1)));
        using var second = _desk.Render(_camera, Now + TimeSpan.FromSeconds(1));
        Assert.Equal(0, OpenCvSharp.Cv2.Norm(first, second, OpenCvSharp.NormTypes.L1));
    }

    public static TheoryData<string> Changes => ["slide", "turn", "dolly", "look elsewhere", "open spread", "light", "blur"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Whatever_changes_the_picture_changes_the_view(string change)
    {
        var before = _desk.StillView(_camera, Now);
        using var drawnBefore = _desk.Render(_camera, Now);
        switch (change)
        {
            case "slide": _camera.Slide(0.01f, 0); break;
            case "turn": _camera.Turn(2, 0); break;
            case "dolly": _camera.Dolly(0.02f); break;
            case "look elsewhere": _camera.LookAtPoint(_desk.PagePlacement("a-2")!.Value.Centre, 0.4f, 10); break;
            case "open spread": _desk.Open(2); break;
            // The with expression copies the conditions and replaces one value, so light is the
            // only thing that differs.
            case "light": _desk.Conditions = _desk.Conditions with { Light = 0.5 }; break;
            case "blur": _desk.Conditions = _desk.Conditions with { BlurSigma = 1.2 }; break;
        }
        var after = _desk.StillView(_camera, Now);
        using var drawnAfter = _desk.Render(_camera, Now);
        Assert.NotNull(after);
        Assert.NotEqual(before, after);
        // This tests the cases themselves: if a change left the picture as it was, a different
        // view would prove nothing.
        Assert.NotEqual(0, OpenCvSharp.Cv2.Norm(drawnBefore, drawnAfter, OpenCvSharp.NormTypes.L1));
    }

    [Fact]
    public void A_turning_leaf_and_camera_noise_change_the_picture_by_themselves()
    {
        _desk.TurnTo(2, Now);
        // Null means there is no still view to film again. Half way through, the leaf is moving;
        // at exactly TurnTime the turn already counts as finished.
        Assert.Null(_desk.StillView(_camera, Now + DeskRenderer.TurnTime / 2));
        Assert.NotNull(_desk.StillView(_camera, Now + DeskRenderer.TurnTime));

        // The line above showed a still view at this same time, so only the noise can turn the
        // next result into null.
        _desk.Conditions = _desk.Conditions with { NoiseSigma = 6 };
        Assert.Null(_desk.StillView(_camera, Now + DeskRenderer.TurnTime));
    }
}
