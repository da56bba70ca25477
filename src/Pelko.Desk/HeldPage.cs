namespace Pelko.Desk;

/// <summary>
/// A page's pictures while something holds them: the desk, while the page can come into view, and each captured view
/// that may draw it, until it is drawn. They are read on the desk's reader after <paramref name="after"/>, and not at
/// all when every hold has gone by then; the last hold to go frees them, once read. Holds are taken on the main
/// thread only while the desk still holds the page, so a freed page is never taken again.
/// </summary>
internal sealed class HeldPage
{
    private int _holds = 1;

    public HeldPage(Task after, Func<DeskPage> read, CancellationToken closing) =>
        Reading = after.ContinueWith(_ => Volatile.Read(ref _holds) > 0 ? read() : null, closing, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>The page's pictures once read; null when let go before its turn to be read.</summary>
    public Task<DeskPage?> Reading { get; }

    public void Hold() => Interlocked.Increment(ref _holds);

    public void LetGo()
    {
        if (Interlocked.Decrement(ref _holds) > 0) return;
        if (Reading.IsCompleted) Free(Reading);
        else Reading.ContinueWith(Free, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The pictures, waiting for the reader if need be; a page that cannot be read throws.</summary>
    public DeskPage? Pictures() => Reading.GetAwaiter().GetResult();

    private static void Free(Task<DeskPage?> reading)
    {
        if (reading.IsCompletedSuccessfully) reading.Result?.Dispose();
    }
}
