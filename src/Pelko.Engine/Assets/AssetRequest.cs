using Pelko.Engine.Scheduling;

namespace Pelko.Engine.Assets;

/// <summary>A file being loaded off the main thread; a routine can yield it and read the result when done.</summary>
public sealed class AssetRequest<T> : IWaitable where T : Asset
{
    private volatile bool _done;

    public bool IsDone => _done;

    public T? Result { get; private set; }

    public string? Error { get; private set; }

    internal void Complete(T? result, string? error)
    {
        Result = result;
        Error = error;
        _done = true;
    }
}
