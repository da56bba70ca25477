namespace Pelko.Cloud;

/// <summary>
/// Watches one download's bytes against a <see cref="SpeedFloor"/> on the client's clock: it samples the count
/// thirty times a window and cancels <see cref="Token"/> once a whole window has brought fewer bytes than the floor.
/// </summary>
/// <remarks>Bytes are added on the download's thread; the samples are taken on the clock's timer thread.</remarks>
internal sealed class SpeedWatch : IDisposable
{
    private const int SamplesPerWindow = 30;

    private readonly SpeedFloor _floor;
    private readonly TimeProvider _time;
    private readonly CancellationTokenSource _tooSlow = new();
    private readonly Queue<(DateTimeOffset At, long Bytes)> _samples = new();
    private readonly Lock _gate = new();
    private readonly ITimer _timer;
    private long _bytes;
    private bool _disposed;

    public SpeedWatch(SpeedFloor floor, TimeProvider time)
    {
        _floor = floor;
        _time = time;
        _samples.Enqueue((time.GetUtcNow(), 0));
        var period = floor.Window / SamplesPerWindow;
        _timer = time.CreateTimer(_ => Sample(), null, period, period);
    }

    public CancellationToken Token => _tooSlow.Token;

    public bool IsTooSlow => _tooSlow.IsCancellationRequested;

    /// <summary>The bytes of the last whole window when the floor was crossed.</summary>
    public long LastWindowBytes { get; private set; }

    public void Add(int count) => Interlocked.Add(ref _bytes, count);

    public void Dispose()
    {
        lock (_gate) _disposed = true;
        _timer.Dispose();
        _tooSlow.Dispose();
    }

    private void Sample()
    {
        lock (_gate)
        {
            if (_disposed || _tooSlow.IsCancellationRequested) return;
            var now = _time.GetUtcNow();
            var bytes = Interlocked.Read(ref _bytes);
            _samples.Enqueue((now, bytes));
            // The oldest sample kept is the newest one at least a window old: the start of the last whole window.
            while (_samples.Count > 1 && now - _samples.ElementAt(1).At >= _floor.Window) _samples.Dequeue();
            var (at, then) = _samples.Peek();
            if (now - at < _floor.Window || bytes - then >= _floor.BytesPerWindow) return;
            LastWindowBytes = bytes - then;
            _tooSlow.Cancel();
        }
    }
}
