namespace Pelko.Startup;

/// <summary>Keeps only the latest report, for a reader that looks once a frame; reports may come from any thread.</summary>
public sealed class LatestProgress<T> : IProgress<T> where T : class
{
    private T? _latest;

    /// <summary>The latest report, or null before the first.</summary>
    public T? Latest => Volatile.Read(ref _latest);

    public void Report(T value) => Volatile.Write(ref _latest, value);
}
