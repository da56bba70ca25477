using OpenCvSharp;
using Pelko.Desk;
using Pelko.Desktop.Host;
using Pelko.Vision;
using Pelko.Vision.Publishing;

namespace Pelko.Desktop.Tests.Cameras;

/// <summary>
/// The virtual desk keeps the pictures only of the pages that can come into view as the book is opened and turned,
/// and a view captured before a page was let go still draws it, as does the page read again when it comes back.
/// </summary>
public sealed class DeskHoldingTests : IDisposable
{
    private static readonly TimeSpan Now = TimeSpan.FromSeconds(10);
    private readonly DeskRenderer _desk;
    private readonly DeskCamera _camera = new();

    public DeskHoldingTests()
    {
        var folder = Path.Combine(ContentLocator.Find(), "print", "pages");
        var entries = TargetFolder.Read(folder, TextWriter.Null);
        _desk = new DeskRenderer(entries.Select(e => (e.Name, e.ImagePath, e.WidthMetres)), CameraIntrinsics.FromHorizontalFieldOfView(640, 480, 60));
        _camera.LookAtPoint(_desk.PagePlacement("a-1")!.Value.Centre, 0.4f, 10);
    }

    public void Dispose() => _desk.Dispose();

    [Fact]
    public void The_desk_holds_the_open_spread_its_neighbours_and_the_spread_a_leaf_turns_from()
    {
        Assert.Equal(10, _desk.SpreadCount);
        Assert.Equal(Pages('a', 'b'), _desk.HeldPages);

        _desk.TurnTo(2, Now);
        Assert.Equal(Pages('a', 'b', 'c'), _desk.HeldPages);

        _desk.Open(6);
        Assert.Equal(Pages('e', 'f', 'g'), _desk.HeldPages);

        _desk.TurnTo(9, Now);
        _desk.Capture(_camera, Now + DeskRenderer.TurnTime / 2)().Dispose();
        Assert.Equal(Pages('f', 'h', 'i', 'j'), _desk.HeldPages);
        _desk.Capture(_camera, Now + DeskRenderer.TurnTime)().Dispose();
        Assert.Equal(Pages('h', 'i', 'j'), _desk.HeldPages);

        _desk.Open(10);
        Assert.Equal(Pages('i', 'j'), _desk.HeldPages);
        // A page let go still knows its place on the desk.
        Assert.NotNull(_desk.PagePlacement("a-2"));
    }

    [Fact]
    public async Task A_view_captured_before_its_pages_were_let_go_draws_them_and_they_draw_the_same_when_read_again()
    {
        using var expected = _desk.Render(_camera, Now);
        var draw = _desk.Capture(_camera, Now);

        _desk.Open(9);
        Assert.DoesNotContain("a-1", _desk.HeldPages);
        using (var drawn = await Task.Run(draw))
            Assert.Equal(0, Cv2.Norm(expected, drawn, NormTypes.L1));

        _desk.Open(1);
        using var again = _desk.Render(_camera, Now);
        Assert.Equal(0, Cv2.Norm(expected, again, NormTypes.L1));
        Assert.Throws<InvalidOperationException>(() => draw());
    }

    private static string[] Pages(params char[] spreads) => [.. spreads.SelectMany(s => new[] { $"{s}-1", $"{s}-2" })];
}
