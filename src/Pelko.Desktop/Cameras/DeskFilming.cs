using Pelko.Desk;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// Films the virtual desk as a camera would: each view is drawn on a worker while the frame goes on and handed to the
/// tracker from the worker the moment it is drawn, as a camera's picture arrives, so no frame of the window stands
/// between the picture and the tracker; the main thread keeps it for the AR view the frame after. While one is still
/// being drawn no new picture comes. A still view films the picture it drew before again, at once. Threads:
/// <see cref="Next"/> and <see cref="Stop"/> run on the main thread; the worker (a thread-pool task) draws only the
/// view taken on the main thread into a buffer of its own from the ring and calls <c>submit</c>, which must be safe
/// from any thread, so the two share nothing while it draws and need no lock.
/// </summary>
internal sealed class DeskFilming(DeskRenderer desk, DeskCamera camera, PictureBuffers pictures, Action<byte[], TimeSpan> submit)
{
    private Task<(byte[] Rgba, TimeSpan Taken, DeskView? View)>? _drawing;
    private DeskView? _view;
    private byte[]? _picture;

    /// <summary>
    /// Keeps what was drawn since the last call through <paramref name="keep"/>, and starts drawing the view at
    /// <paramref name="now"/> (frame clock) or films the still one again.
    /// </summary>
    public void Next(TimeSpan now, Action<byte[], TimeSpan> keep)
    {
        var filmed = false;
        if (_drawing is { IsCompleted: true } drawn)
        {
            _drawing = null;
            var (rgba, taken, view) = drawn.GetAwaiter().GetResult();
            (_view, _picture) = (view, rgba);
            keep(rgba, taken);
            filmed = true;
        }
        if (_drawing is not null) return;
        var next = desk.StillView(camera, now);
        if (next is not null && next == _view && _picture is { } kept)
        {
            if (filmed) return;
            keep(kept, now);
            submit(kept, now);
            return;
        }
        var draw = desk.Capture(camera, now);
        var buffer = pictures.Next(desk.Intrinsics.Width * desk.Intrinsics.Height * 4);
        _drawing = Task.Run(() =>
        {
            using (var picture = draw()) FramePixels.ToRgba(picture, buffer);
            submit(buffer, now);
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
