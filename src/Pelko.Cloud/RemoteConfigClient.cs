using System.Net;
using Pelko.Platform;

namespace Pelko.Cloud;

/// <summary>
/// Remote configuration read from a JSON document at an http, https or file URL (format in docs/publishing.md).
/// Fetched and active values, the fetch time and the throttle state are kept in the data folder, so the minimum
/// fetch interval and a throttle the server asked for hold across app starts.
/// </summary>
/// <remarks>
/// A fetch within the cache expiration of the last successful one succeeds at once from the kept values. Otherwise
/// it asks the source, unless the source throttled the client (HTTP 429) and its Retry-After time has not passed:
/// then it fails as throttled without asking. All times come from the given <see cref="TimeProvider"/>.
/// </remarks>
public sealed class RemoteConfigClient : IRemoteConfigClient, IDisposable
{
    /// <summary>The fetch timeout used when the settings say 0.</summary>
    public static readonly TimeSpan DefaultFetchTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The minimum fetch interval until settings are given.</summary>
    public static readonly TimeSpan DefaultMinimumFetchInterval = TimeSpan.FromHours(12);

    /// <summary>How long a 429 answer without a usable Retry-After throttles the client.</summary>
    public static readonly TimeSpan DefaultRetryAfter = TimeSpan.FromMinutes(1);

    /// <summary>The longest throttle honoured, whatever Retry-After says, so one bad answer cannot silence the source for years.</summary>
    public static readonly TimeSpan MaxRetryAfter = TimeSpan.FromHours(24);

    private readonly Lock _gate = new();
    private readonly RemoteConfigClientOptions _options;
    private readonly TimeProvider _time;
    private readonly HttpClient _http;
    private readonly bool _ownsHttp;
    private readonly RemoteConfigStateStore _store;
    private readonly RemoteConfigState _state;
    private readonly string _displayUrl;
    private IReadOnlyDictionary<string, string> _defaults = new Dictionary<string, string>();
    private RemoteConfigSettings _settings = new(TimeSpan.Zero, DefaultMinimumFetchInterval);
    private Task? _inFlight;

    /// <param name="options">The document's URL and the data folder. A bad URL is reported by the dependency check and by fetches, not here.</param>
    /// <param name="timeProvider">The clock for fetch times, intervals, throttling and timeouts.</param>
    /// <param name="httpClient">Shared client to send requests with; when null the remote-config client makes and owns one.</param>
    public RemoteConfigClient(RemoteConfigClientOptions options, TimeProvider timeProvider, HttpClient? httpClient = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(timeProvider);
        ArgumentException.ThrowIfNullOrEmpty(options.DataFolder);
        _options = options;
        _time = timeProvider;
        _ownsHttp = httpClient is null;
        // Each fetch carries its own timeout from the settings.
        _http = httpClient ?? new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        _displayUrl = CloudUrl.Check(options.ConfigUrl, out var uri) == RemoteConfigDependencyStatus.Available
            ? CloudUrl.Display(uri!)
            : "the configured address";
        _store = new RemoteConfigStateStore(options.DataFolder, options.ConfigUrl, options.LogError);
        _state = _store.Load();
        // A throttle kept by an older state file has no start: it starts now, within the cap.
        if (_state.ThrottledEndTime is { } end && (_state.ThrottledAt is null || end - _state.ThrottledAt > MaxRetryAfter))
        {
            var at = _state.ThrottledAt ??= _time.GetUtcNow();
            if (end - at > MaxRetryAfter) _state.ThrottledEndTime = at + MaxRetryAfter;
            _store.Save(_state);
        }
    }

    public RemoteConfigFetchInfo Info
    {
        get
        {
            lock (_gate)
            {
                return new RemoteConfigFetchInfo(
                    _state.LastFetchStatus,
                    _state.LastFetchFailureReason,
                    _state.ThrottledEndTime ?? DateTimeOffset.UnixEpoch,
                    _state.FetchTime ?? DateTimeOffset.UnixEpoch);
            }
        }
    }

    public Task<RemoteConfigDependencyStatus> CheckAndFixDependenciesAsync()
    {
        foreach (var url in _options.ServiceUrls.Prepend(_options.ConfigUrl))
        {
            var status = CloudUrl.Check(url, out _);
            if (status != RemoteConfigDependencyStatus.Available)
                return Task.FromResult(status);
        }
        try
        {
            Directory.CreateDirectory(_options.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Task.FromResult(RemoteConfigDependencyStatus.UnavailableDataFolder);
        }
        return Task.FromResult(RemoteConfigDependencyStatus.Available);
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var copy = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        lock (_gate)
            _defaults = copy;
        return Task.CompletedTask;
    }

    public Task SetConfigSettingsAsync(RemoteConfigSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.FetchTimeout < TimeSpan.Zero || settings.MinimumFetchInterval < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(settings), "Fetch timeout and minimum fetch interval must not be negative.");
        lock (_gate)
            _settings = settings;
        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration) => Fetch(cacheExpiration);

    public async Task<bool> FetchAndActivateAsync()
    {
        TimeSpan interval;
        lock (_gate)
            interval = _settings.MinimumFetchInterval;
        await Fetch(interval).ConfigureAwait(false);
        return Activate();
    }

    public Task<bool> ActivateAsync() => Task.FromResult(Activate());

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_state.Active.TryGetValue(key, out var value))
                return value;
            return _defaults.TryGetValue(key, out var fallback) ? fallback : "";
        }
    }

    public void Dispose()
    {
        if (_ownsHttp)
            _http.Dispose();
    }

    private bool Activate()
    {
        lock (_gate)
        {
            if (_state.Fetched is null || _state.FetchTime == _state.ActiveFetchTime)
                return false;
            _state.Active = new Dictionary<string, string>(_state.Fetched, StringComparer.Ordinal);
            _state.ActiveFetchTime = _state.FetchTime;
            _store.Save(_state);
            return true;
        }
    }

    private Task Fetch(TimeSpan cacheExpiration)
    {
        if (cacheExpiration < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(cacheExpiration), "The cache expiration must not be negative.");
        lock (_gate)
        {
            // The start-up chain fetches twice in a row; the second joins the first instead of asking again.
            if (_inFlight is { } running)
                return running;
            var now = _time.GetUtcNow();
            if (_state.Fetched is not null && _state.FetchTime is { } fetched && now >= fetched && now - fetched < cacheExpiration)
            {
                SetOutcome(RemoteConfigLastFetchStatus.Success, RemoteConfigFetchFailureReason.None);
                return Task.CompletedTask;
            }
            // A clock set back before the throttle began ends it rather than lengthening it.
            if (_state.ThrottledEndTime is { } end && end > now && !(_state.ThrottledAt > now))
            {
                SetOutcome(RemoteConfigLastFetchStatus.Failure, RemoteConfigFetchFailureReason.Throttled);
                return Task.FromException(Throttled(end));
            }
            _state.LastFetchStatus = RemoteConfigLastFetchStatus.Pending;
            _state.LastFetchFailureReason = RemoteConfigFetchFailureReason.None;
            var timeout = _settings.FetchTimeout == TimeSpan.Zero ? DefaultFetchTimeout : _settings.FetchTimeout;
            var task = Task.Run(() => FetchFromSourceAsync(timeout));
            _inFlight = task;
            return task;
        }
    }

    private async Task FetchFromSourceAsync(TimeSpan timeout)
    {
        try
        {
            StorageValidators known;
            lock (_gate)
                known = _state.Fetched is null ? StorageValidators.None : new StorageValidators(_state.ETag, _state.LastModified);
            var (values, validators) = await ReadDocumentAsync(timeout, known).ConfigureAwait(false);
            lock (_gate)
            {
                // Not modified: the values kept are the document's, fetched afresh as far as the interval goes.
                _state.Fetched = values ?? _state.Fetched;
                _state.ETag = validators.ETag;
                _state.LastModified = validators.LastModified;
                _state.FetchTime = _time.GetUtcNow();
                _state.ThrottledEndTime = null;
                _state.ThrottledAt = null;
                _inFlight = null;
                SetOutcome(RemoteConfigLastFetchStatus.Success, RemoteConfigFetchFailureReason.None);
            }
        }
        catch (SourceThrottledException e)
        {
            lock (_gate)
            {
                _state.ThrottledEndTime = e.Until;
                _state.ThrottledAt = _time.GetUtcNow();
                _inFlight = null;
                SetOutcome(RemoteConfigLastFetchStatus.Failure, RemoteConfigFetchFailureReason.Throttled);
            }
            throw Throttled(e.Until);
        }
        catch (Exception e)
        {
            lock (_gate)
            {
                _inFlight = null;
                SetOutcome(RemoteConfigLastFetchStatus.Failure, RemoteConfigFetchFailureReason.Error);
            }
            if (e is RemoteConfigFetchException)
                throw;
            throw Error(e.Message, e);
        }
    }

    /// <summary>Call with the lock held.</summary>
    private void SetOutcome(RemoteConfigLastFetchStatus status, RemoteConfigFetchFailureReason reason)
    {
        _state.LastFetchStatus = status;
        _state.LastFetchFailureReason = reason;
        _store.Save(_state);
    }

    private RemoteConfigFetchException Throttled(DateTimeOffset end) =>
        new(RemoteConfigFetchFailureReason.Throttled, $"Fetching {_displayUrl} is throttled until {end:O}.");

    private RemoteConfigFetchException Error(string cause, Exception? inner = null) =>
        new(RemoteConfigFetchFailureReason.Error, $"Fetching {_displayUrl} failed: {cause}.", inner);

    /// <exception cref="SourceThrottledException">The server answered 429.</exception>
    /// <exception cref="RemoteConfigFetchException">Anything else went wrong; the message names it.</exception>
    /// <returns>The document's values, or null when the server said it has not changed; and the validators to send next.</returns>
    private async Task<(Dictionary<string, string>? Values, StorageValidators Validators)> ReadDocumentAsync(TimeSpan timeout, StorageValidators known)
    {
        if (CloudUrl.Check(_options.ConfigUrl, out var uri) != RemoteConfigDependencyStatus.Available)
            throw Error("the address is not an http, https or file URL");
        var (bytes, validators) = uri!.IsFile
            ? (await ReadFileAsync(uri).ConfigureAwait(false), StorageValidators.None)
            : await ReadHttpAsync(uri, timeout, known).ConfigureAwait(false);
        if (bytes is null)
            return (null, validators);
        try
        {
            return (RemoteConfigDocument.Parse(bytes), validators);
        }
        catch (FormatException e)
        {
            throw Error($"not a configuration document: {e.Message}", e);
        }
    }

    private async Task<byte[]> ReadFileAsync(Uri uri)
    {
        try
        {
            var file = new FileInfo(uri.LocalPath);
            if (!file.Exists)
                throw Error("no such file");
            if (file.Length > RemoteConfigDocument.MaxBytes)
                throw Error($"the document is larger than {RemoteConfigDocument.MaxBytes} bytes");
            return await File.ReadAllBytesAsync(file.FullName).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Error(e.Message, e);
        }
    }

    private async Task<(byte[]? Body, StorageValidators Validators)> ReadHttpAsync(Uri uri, TimeSpan timeout, StorageValidators known)
    {
        using var deadline = new CancellationTokenSource(timeout, _time);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Authorization = CloudUrl.BasicAuthorization(uri);
            HttpValidators.Apply(request, known);
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.NotModified && !known.IsEmpty)
                return (null, known);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
                throw new SourceThrottledException(RetryEnd(response));
            if (!response.IsSuccessStatusCode)
                throw Error(string.IsNullOrWhiteSpace(response.ReasonPhrase)
                    ? $"the server answered HTTP {(int)response.StatusCode}"
                    : $"the server answered HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > RemoteConfigDocument.MaxBytes)
                throw Error($"the document is larger than {RemoteConfigDocument.MaxBytes} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int count;
            while ((count = await body.ReadAsync(chunk, deadline.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + count > RemoteConfigDocument.MaxBytes)
                    throw Error($"the document is larger than {RemoteConfigDocument.MaxBytes} bytes");
                buffer.Write(chunk, 0, count);
            }
            var validators = HttpValidators.Of(response);
            return (buffer.ToArray(), validators);
        }
        catch (OperationCanceledException e)
        {
            throw Error($"timed out after {timeout.TotalSeconds:0.###} s", e);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            throw Error($"the server could not be read ({e.Message})", e);
        }
    }

    /// <summary>The end Retry-After asks for, held to <see cref="MaxRetryAfter"/> from now.</summary>
    private DateTimeOffset RetryEnd(HttpResponseMessage response)
    {
        var now = _time.GetUtcNow();
        var wait = response.Headers.RetryAfter switch
        {
            { Delta: { } delta } when delta >= TimeSpan.Zero => delta,
            { Date: { } date } => date > now ? date - now : TimeSpan.Zero,
            _ => DefaultRetryAfter,
        };
        return now + (wait > MaxRetryAfter ? MaxRetryAfter : wait);
    }
}
