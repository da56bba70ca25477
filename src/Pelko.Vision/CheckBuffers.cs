using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// The arrays a tracker's page checks and guided matching fill on every frame, kept from frame to frame so a frame
/// allocates none of them. One tracker (or detector) owns them and uses them on its one worker, one check at a time;
/// each array is filled in full before it is read.
/// </summary>
internal sealed class CheckBuffers
{
    private byte[] _sample = [];
    private byte[] _template = [];
    private bool[] _inside = [];
    private Point2f[] _projected = [];
    private List<int>[] _grid = [];

    /// <summary>A single-channel 8-bit picture's pixels, row after row, in the sample buffer.</summary>
    public byte[] Sample(Mat picture) => Copy(picture, ref _sample);

    /// <summary>A single-channel 8-bit picture's pixels, row after row, in the template buffer.</summary>
    public byte[] Template(Mat picture) => Copy(picture, ref _template);

    /// <summary>At least <paramref name="length"/> flags, to be set before they are read.</summary>
    public bool[] Inside(int length) => Fit(ref _inside, length);

    /// <summary>At least <paramref name="length"/> points, to be set before they are read.</summary>
    public Point2f[] Projected(int length) => Fit(ref _projected, length);

    /// <summary>At least <paramref name="length"/> buckets, all empty.</summary>
    public List<int>[] Grid(int length)
    {
        if (_grid.Length < length)
        {
            _grid = new List<int>[length];
            for (var i = 0; i < length; i++)
            {
                _grid[i] = [];
            }
        }
        for (var i = 0; i < length; i++)
        {
            _grid[i].Clear();
        }
        return _grid;
    }

    private static byte[] Copy(Mat picture, ref byte[] buffer)
    {
        if (picture.Type() != MatType.CV_8UC1 || !picture.IsContinuous())
        {
            throw new ArgumentException("a check's picture is one continuous 8-bit channel", nameof(picture));
        }
        var length = picture.Rows * picture.Cols;
        var into = Fit(ref buffer, length);
        Marshal.Copy(picture.Data, into, 0, length);
        return into;
    }

    private static T[] Fit<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
        {
            buffer = new T[length];
        }
        return buffer;
    }
}
