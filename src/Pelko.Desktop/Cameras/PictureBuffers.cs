namespace Pelko.Desktop.Cameras;

/// <summary>
/// Picture buffers handed out in turn and reused, so taking camera pictures allocates nothing per frame. A buffer
/// comes round again only after all the others: longer than the AR view keeps a picture or the tracker reads one.
/// The whole ring is made at the first picture of a size, so its megabytes come at once, not over the first seconds
/// of filming.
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
            if (_ring[index]?.Length != length)
                for (var i = 0; i < _ring.Length; i++)
                    if (_ring[i]?.Length != length) _ring[i] = new byte[length];
            return _ring[index]!;
        }
    }
}
