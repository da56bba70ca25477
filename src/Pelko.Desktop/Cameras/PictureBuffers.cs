namespace Pelko.Desktop.Cameras;

/// <summary>
/// Picture buffers handed out in turn and reused, so taking camera pictures allocates nothing per frame. A buffer
/// comes round again only after all the others: longer than the AR view keeps a picture or the tracker reads one.
/// </summary>
internal sealed class PictureBuffers(int count)
{
    private readonly byte[]?[] _ring = new byte[count][];
    private readonly Lock _gate = new();
    private int _next;

    public byte[] Next(int length)
    {
        lock (_gate)
        {
            var index = _next;
            _next = (_next + 1) % _ring.Length;
            var buffer = _ring[index];
            if (buffer is null || buffer.Length != length) _ring[index] = buffer = new byte[length];
            return buffer;
        }
    }
}
