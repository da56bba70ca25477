using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// OpenCV's input wrapper of one matrix, kept while the same matrix comes again: every call wrapping a matrix anew
/// allocates about 110 bytes and a handle for the finalizer, and the tracker's calls take the same kept matrices
/// frame after frame. The wrapper points at the matrix itself, not at its pixels, so it holds when the matrix is
/// made again at another size. (OpenCV's output wrappers are disposed by the call itself and cannot be kept.)
/// Threads: one per thread, like the matrices it wraps.
/// </summary>
internal sealed class KeptInput
{
    private Mat? _mat;
    private InputArray? _input;

    public bool Holds(Mat mat) => ReferenceEquals(mat, _mat);

    public InputArray For(Mat mat)
    {
        if (!ReferenceEquals(mat, _mat) || _input is null || _input.IsDisposed)
        {
            _input?.Dispose();
            (_mat, _input) = (mat, InputArray.Create(mat));
        }
        return _input;
    }
}
