namespace Pelko.Vision;

/// <summary>
/// One camera image handed to the tracker. The tracker reads <see cref="Data"/> later, on its worker thread, so the
/// caller hands over a buffer it no longer writes to.
/// </summary>
public sealed class Frame
{
    public Frame(byte[] data, int width, int height, int stride, FramePixelFormat format, TimeSpan timestamp)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Frame size {width}x{height} is not positive.");
        }
        var rowBytes = width * BytesPerPixel(format);
        if (stride < rowBytes)
        {
            throw new ArgumentOutOfRangeException(nameof(stride), $"Stride {stride} is shorter than a row of {rowBytes} bytes.");
        }
        if (data.LongLength < (long)stride * (height - 1) + rowBytes)
        {
            throw new ArgumentException($"Buffer of {data.Length} bytes is too small for {width}x{height} at stride {stride}.", nameof(data));
        }
        Data = data;
        Width = width;
        Height = height;
        Stride = stride;
        Format = format;
        Timestamp = timestamp;
    }

    public byte[] Data { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bytes from the start of one row to the start of the next.</summary>
    public int Stride { get; }

    public FramePixelFormat Format { get; }

    /// <summary>Capture time on the source's own clock; extended tracking times out on it.</summary>
    public TimeSpan Timestamp { get; }

    public static int BytesPerPixel(FramePixelFormat format) => format switch
    {
        FramePixelFormat.Grey8 => 1,
        FramePixelFormat.Rgba32 => 4,
        FramePixelFormat.Bgr24 => 3,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown pixel format."),
    };
}
