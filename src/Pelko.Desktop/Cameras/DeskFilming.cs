using Pelko.Desk;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// Films the virtual desk as a camera would: each view is drawn on a worker while the frame goes on, and filmed the
/// frame after, as a camera's picture arrives a moment after it is taken; while one is still being drawn no new
/// picture comes. A still view films the picture it drew before again, at once. Threads: every member runs on the
/// main thread; the worker (a thread-pool task) draws only the view taken on the main thread into a buffer of its
/// own from the ring, so the two share nothing while it draws and need no lock.
/// </summary>
internal sealed class DeskFilming(DeskRenderer desk, DeskCamera camera, PictureBuffers pictures)
{
    private Task<(byte[] Rgba, TimeSpan Taken, DeskView? View)>? _drawing;
    private DeskView? _view;
    private byte[]? _picture;

    /// <summary>Films what is ready at <paramref name="now"/> (frame clock) through <paramref name="film"/> and starts drawing the next view.</summary>
    public void Next(TimeSpan now, Action<byte[], TimeSpan> film)
    {
        var filmed = false;
        if (_drawing is { IsCompleted: true } drawn)
        {
            _drawing = null;
            var (rgba, taken, view) = drawn.GetAwaiter().GetResult();
            (_view, _picture) = (view, rgba);
            film(rgba, taken);
            filmed = true;
        }
        if (_drawing is not null) return;
        var next = desk.StillView(camera, now);
        if (next is not null && next == _view && _picture is { } kept)
        {
            if (!filmed) film(kept, now);
            return;
        }
        var draw = desk.Capture(camera, now);
        var buffer = pictures.Next(desk.Intrinsics.Width * desk.Intrinsics.Height * 4);
        _drawing = Task.Run(() =>
        {
            using var picture = draw();
            FramePixels.ToRgba(picture, buffer);
            return (buffer, now, next);
        });
    }

    /// <summary>Lets a picture being drawn finish (so the desk can go) and forgets the last one.</summary>
    public void Stop()
    {
        try { _drawing?.Wait(); }
        catch (AggregateException) { }
        _drawing = null;
        (_view, _picture) = (null, null);
    }
}
