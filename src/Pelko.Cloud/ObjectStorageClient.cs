/*
 * Fetches a stored object either to a local file or into memory, over HTTP or out of a folder,
 * depending on whether the reference's bucket is a file URL. GetReferenceFromUrl checks the
 * address and ties a reference to this client; DownloadAsync and ReadAsync then pick the HTTP or
 * the folder worker and run it on the thread pool. Downloads fill a temporary file that is
 * committed to the target path once the body has ended, while reads gather the bytes under a size
 * limit. I/O and server faults leave the workers as a StorageDownloadException whose
 * StorageFailure tells them apart, and a caller's cancellation stays an
 * OperationCanceledException. Calls share the HttpClient and the limits set in the constructor and
 * keep their own timers and buffers.
 */
using System.Net;
using System.Net.Sockets;
using Pelko.Files;
using Pelko.Platform;

namespace Pelko.Cloud;

/// <summary>
/// Downloads objects from a bucket served over http(s) (any S3-compatible store or static web server) or from a
/// folder given as a file URL.
/// </summary>
public sealed class ObjectStorageClient : IObjectStorage, IDisposable
{
    /// <summary>How long a download may go without receiving data, when the constructor is not told otherwise.</summary>
    public static readonly TimeSpan DefaultIdleTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// 80 KiB, used only for folder copies, both as the source stream's buffer and as the size of
    /// each read.
    /// </summary>
    private const int BufferSize = 81920;

    /// <summary>Reads from the network this much at a time: fewer, larger writes keep a fast loopback or LAN link full.</summary>
    private const int HttpBufferSize = 1024 * 1024;

    private readonly TimeProvider _time;
    private readonly HttpClient _http;
    /// <summary>
    /// True only when the constructor made the client itself; Dispose relies on it to leave a
    /// caller's client open.
    /// </summary>
    private readonly bool _ownsHttp;
    private readonly TimeSpan _idleTimeout;
    private readonly SpeedFloor _floor;

    /// <param name="timeProvider">Runs the idle timeout and measures the speed floor.</param>
    /// <param name="httpClient">Shared client to send requests with; when null the storage client makes and owns one.</param>
    /// <param name="idleTimeout">How long a download may go without data before it faults; null for <see cref="DefaultIdleTimeout"/>.</param>
    /// <param name="speedFloor">The slowest a download may go once the headers are in; null for <see cref="SpeedFloor.Default"/>.</param>
    public ObjectStorageClient(TimeProvider timeProvider, HttpClient? httpClient = null, TimeSpan? idleTimeout = null, SpeedFloor? speedFloor = null)
    {
        ArgumentNullException.ThrowIfNull(timeProvider);
        // Zero and negative spans are refused, and so is Timeout.InfiniteTimeSpan, which is −1 ms:
        // the idle timeout can be made long but not switched off.
        if (idleTimeout is { } t && t <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(idleTimeout), "The idle timeout must be positive.");
        _time = timeProvider;
        _ownsHttp = httpClient is null;
        // The idle timeout below is the one limit; a whole-request timeout would cut large videos short.
        _http = httpClient ?? new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        _idleTimeout = idleTimeout ?? DefaultIdleTimeout;
        _floor = speedFloor ?? SpeedFloor.Default;
    }

    /// <summary>
    /// Sends no request: a malformed address or an unsupported scheme throws ArgumentException
    /// here, while a missing bucket only shows at the first download or read.
    /// </summary>
    public IStorageReference GetReferenceFromUrl(string bucketUrl) =>
        new StorageReference(this, CloudUrl.Parse(bucketUrl, nameof(bucketUrl)), []);

    public void Dispose()
    {
        if (_ownsHttp)
            _http.Dispose();
    }

    /// <summary>
    /// The token goes to the worker and not to Task.Run, so a call cancelled before it starts still
    /// enters the worker, whose own handling words the outcome.
    /// </summary>
    internal Task DownloadAsync(StorageReference reference, string localPath, Action<StorageDownloadProgress>? progress, CancellationToken cancellationToken) =>
        // Always on the pool, so the task never completes on the caller's thread.
        Task.Run(() => reference.Bucket.IsFile
            ? CopyFileAsync(reference, localPath, progress, cancellationToken)
            : DownloadHttpAsync(reference, localPath, progress, cancellationToken), CancellationToken.None);

    /// <summary>
    /// The validators in known matter only over HTTP. A folder read ignores them and returns the
    /// whole content each time.
    /// </summary>
    internal Task<StorageRead> ReadAsync(StorageReference reference, StorageValidators known, long maxBytes, CancellationToken cancellationToken) =>
        Task.Run(() => reference.Bucket.IsFile
            ? ReadFileAsync(reference, maxBytes, cancellationToken)
            : ReadHttpAsync(reference, known, maxBytes, cancellationToken), CancellationToken.None);

    /// <summary>
    /// Returns the bytes with the response's validators, or null bytes when the server says the
    /// held copy is still current. The body is held in memory, so maxBytes is checked twice:
    /// against the announced length and again while reading.
    /// </summary>
    private async Task<StorageRead> ReadHttpAsync(StorageReference reference, StorageValidators known, long maxBytes, CancellationToken cancellationToken)
    {
        var url = reference.DisplayUrl;
        // Starts counting now and is first restarted after a chunk has arrived, so the headers and
        // the first bytes share one span: with 30 s, headers that take 25 s leave 5 s for the
        // first chunk.
        using var idle = new CancellationTokenSource(_idleTimeout, _time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, idle.Token);
        try
        {
            var uri = reference.RequestUri!;
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Authorization = CloudUrl.BasicAuthorization(uri);
            HttpValidators.Apply(request, known);
            // Returns as soon as the headers are in, so the status and the announced length can be
            // judged before any of the body is buffered.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            // Must come before the success test, because 304 is outside the 2xx range and would be
            // thrown as a failure there. The validators passed in are handed back, so the caller
            // can go on storing them.
            if (response.StatusCode == HttpStatusCode.NotModified)
                return new StorageRead(null, known);
            if (!response.IsSuccessStatusCode)
            {
                var code = (int)response.StatusCode;
                var status = string.IsNullOrWhiteSpace(response.ReasonPhrase) ? $"{code}" : $"{code} {response.ReasonPhrase}";
                throw new StorageDownloadException(StorageFailure.HttpStatus, url, $"Reading {url} failed: the server answered HTTP {status}.", code);
            }
            // Without a Content-Length this compares null with a number, which is false, and the
            // check inside the loop does the work.
            if (response.Content.Headers.ContentLength > maxBytes)
                throw new StorageDownloadException(StorageFailure.HttpStatus, url, $"Reading {url} failed: it is larger than {maxBytes} bytes.", (int)response.StatusCode);
            var validators = HttpValidators.Of(response);
            await using var body = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int count;
            while ((count = await body.ReadAsync(chunk, linked.Token).ConfigureAwait(false)) > 0)
            {
                // Tested before the chunk is stored, so the buffer never exceeds the limit: with
                // maxBytes 100 and 90 bytes held, a chunk of 16 throws, while one of 10 is
                // accepted.
                if (buffer.Length + count > maxBytes)
                    throw new StorageDownloadException(StorageFailure.HttpStatus, url, $"Reading {url} failed: it is larger than {maxBytes} bytes.", (int)response.StatusCode);
                buffer.Write(chunk, 0, count);
                idle.CancelAfter(_idleTimeout);
            }
            if (response.Content.Headers.ContentLength is { } announced && buffer.Length != announced)
                throw new StorageDownloadException(StorageFailure.IncompleteBody, url, $"Reading {url} failed: the body ended after {buffer.Length} of {announced} bytes.");
            return new StorageRead(buffer.ToArray(), validators);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            // This clause stands first, so a cancellation by the caller is reported as such even
            // if the idle timer has fired too.
            throw new OperationCanceledException($"Reading {url} was cancelled.", cancellationToken);
        }
        catch (OperationCanceledException e) when (idle.IsCancellationRequested || e.InnerException is TimeoutException)
        {
            // An inner TimeoutException is how HttpClient marks its own Timeout, which a client
            // passed to the constructor may have set.
            throw new StorageDownloadException(StorageFailure.Timeout, url, $"Reading {url} failed: timed out after {_idleTimeout.TotalSeconds:0.###} s without data.", innerException: e);
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            throw NetworkFailure(url, 0, null, e);
        }
    }

    /// <summary>
    /// Existence and size are tested before the content is loaded, so an oversized file is refused
    /// without being read. No validators come back, as a folder has no server to give them.
    /// </summary>
    private static async Task<StorageRead> ReadFileAsync(StorageReference reference, long maxBytes, CancellationToken cancellationToken)
    {
        var url = reference.DisplayUrl;
        try
        {
            var file = new FileInfo(reference.LocalPath);
            if (!file.Exists)
                throw new StorageDownloadException(StorageFailure.NotFound, url, $"Reading {url} failed: no such object in the bucket.");
            if (file.Length > maxBytes)
                throw new StorageDownloadException(StorageFailure.LocalIo, url, $"Reading {url} failed: it is larger than {maxBytes} bytes.");
            return new StorageRead(await File.ReadAllBytesAsync(file.FullName, cancellationToken).ConfigureAwait(false), StorageValidators.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageDownloadException(StorageFailure.LocalIo, url, $"Reading {url} failed: {e.Message}", innerException: e);
        }
    }

    /// <summary>
    /// Streams the body through a DownloadFile. The target path is touched only by its Commit, so a
    /// download that fails earlier leaves a file already there as it was.
    /// </summary>
    private async Task DownloadHttpAsync(StorageReference reference, string localPath, Action<StorageDownloadProgress>? progress, CancellationToken cancellationToken)
    {
        var url = reference.DisplayUrl;
        using var idle = new CancellationTokenSource(_idleTimeout, _time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, idle.Token);
        // Declared outside the try because a catch filter asks speed which limit was hit, and the
        // finally block disposes both.
        SpeedWatch? speed = null;
        CancellationTokenSource? reading = null;
        var temporaryPath = AtomicFile.TemporaryPathBeside(localPath);
        long received = 0;
        long? total = null;
        // Tells whose fault an IOException is, since sockets and disks throw the same type. It is
        // true around work on the local file and false while waiting for the network.
        var writingLocally = false;
        try
        {
            var uri = reference.RequestUri!;
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Authorization = CloudUrl.BasicAuthorization(uri);
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                var code = (int)response.StatusCode;
                var status = string.IsNullOrWhiteSpace(response.ReasonPhrase) ? $"{code}" : $"{code} {response.ReasonPhrase}";
                throw new StorageDownloadException(StorageFailure.HttpStatus, url,
                    $"Download of {url} failed: the server answered HTTP {status}.", code);
            }
            total = response.Content.Headers.ContentLength;
            // The floor is measured from the headers on: waiting for them is the idle timeout's business.
            speed = new SpeedWatch(_floor, _time);
            // Reading stops on any of three signals: the caller's token, the idle timer or the
            // speed floor. The catch filters below find out which one it was.
            reading = CancellationTokenSource.CreateLinkedTokenSource(linked.Token, speed.Token);
            await using var body = await response.Content.ReadAsStreamAsync(reading.Token).ConfigureAwait(false);
            writingLocally = true;
            using var file = new DownloadFile(temporaryPath);
            var buffer = new byte[HttpBufferSize];
            while (true)
            {
                // Restarted before each read, so the timeout limits a single gap and not the whole
                // download: at 30 s, chunks arriving 20 s apart never trip it.
                idle.CancelAfter(_idleTimeout);
                writingLocally = false;
                var count = await body.ReadAsync(buffer, reading.Token).ConfigureAwait(false);
                // Set again before the end-of-body test, so the final flush and rename in Commit
                // also count as local: a disk that fills up there is reported as LocalIo.
                writingLocally = true;
                if (count == 0)
                    break;
                file.Write(buffer.AsSpan(0, count));
                received += count;
                speed.Add(count);
                // Called synchronously between two reads, so a slow callback holds up the
                // transfer. The total is null when the server announced no length.
                progress?.Invoke(new StorageDownloadProgress(received, total));
            }
            // Keeps a short body from reaching the target path: 600 bytes of an announced 1000
            // throw before Commit. With no announced length, the end of the stream is taken as the
            // end of the object.
            if (total is { } announced && received != announced)
                throw new StorageDownloadException(StorageFailure.IncompleteBody, url,
                    $"Download of {url} failed: the body ended after {received} of {announced} bytes.");
            file.Commit(localPath);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw new OperationCanceledException($"Download of {url} was cancelled.", cancellationToken);
        }
        catch (OperationCanceledException e) when (idle.IsCancellationRequested || e.InnerException is TimeoutException)
        {
            throw new StorageDownloadException(StorageFailure.Timeout, url,
                $"Download of {url} failed: timed out after {_idleTimeout.TotalSeconds:0.###} s without data ({received} bytes received).", innerException: e);
        }
        catch (OperationCanceledException e) when (speed is { IsTooSlow: true })
        {
            throw new StorageDownloadException(StorageFailure.TooSlow, url,
                $"Download of {url} failed: too slow, {speed.LastWindowBytes} bytes in the last {_floor.Window.TotalSeconds:0.###} s, under the floor of {_floor.BytesPerSecond} bytes a second ({received} bytes received).", innerException: e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException)
        {
            throw writingLocally
                ? LocalIoFailure(url, localPath, e)
                : NetworkFailure(url, received, total, e);
        }
        finally
        {
            // The linked source goes first, as it is registered on the token that speed provides.
            reading?.Dispose();
            speed?.Dispose();
            // Runs after success too, when Commit has already renamed the file away. By now the
            // using declarations inside the try have closed its handle.
            AtomicFile.Discard(temporaryPath);
        }
    }

    /// <summary>
    /// Copies in chunks to a temporary file and commits it at the end, as the HTTP path does, but
    /// with no idle timeout or speed floor; only the caller's token stops it early.
    /// </summary>
    private static async Task CopyFileAsync(StorageReference reference, string localPath, Action<StorageDownloadProgress>? progress, CancellationToken cancellationToken)
    {
        var url = reference.DisplayUrl;
        var sourcePath = reference.LocalPath;
        if (!File.Exists(sourcePath))
            throw new StorageDownloadException(StorageFailure.NotFound, url, $"Download of {url} failed: no such object in the bucket.");
        var temporaryPath = AtomicFile.TemporaryPathBeside(localPath);
        try
        {
            await using var source = new FileStream(sourcePath, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, FileOptions.Asynchronous);
            await using var file = AtomicFile.CreateTemporary(temporaryPath);
            // The length when the source was opened, used only for the progress reports; the loop
            // itself runs until a read returns 0.
            long total = source.Length;
            long received = 0;
            var buffer = new byte[BufferSize];
            int count;
            while ((count = await source.ReadAsync(buffer, cancellationToken).ConfigureAwait(false)) > 0)
            {
                await file.WriteAsync(buffer.AsMemory(0, count), cancellationToken).ConfigureAwait(false);
                received += count;
                progress?.Invoke(new StorageDownloadProgress(received, total));
            }
            AtomicFile.Commit(file, localPath);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw new OperationCanceledException($"Download of {url} was cancelled.", cancellationToken);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Source and target are both files here, so a fault on either side is LocalIo and no
            // flag is needed to tell them apart.
            throw LocalIoFailure(url, localPath, e);
        }
        finally
        {
            AtomicFile.Discard(temporaryPath);
        }
    }

    private static StorageDownloadException LocalIoFailure(string url, string localPath, Exception e) =>
        new(StorageFailure.LocalIo, url, $"Download of {url} to {localPath} failed: {e.Message}", innerException: e);

    /// <summary>
    /// Chooses the failure kind from the whole chain of causes, the most specific first: a reset,
    /// then a body cut short, then any other network fault. The message carries the progress, such
    /// as "600 of 1000 bytes received".
    /// </summary>
    private static StorageDownloadException NetworkFailure(string url, long received, long? total, Exception e)
    {
        var progress = total is { } t ? $"{received} of {t} bytes received" : $"{received} bytes received";
        // HttpClient usually wraps the socket error in an IOException or HttpRequestException, so
        // looking only at the outer exception would miss it.
        if (Causes(e).OfType<SocketException>().Any(s => s.SocketErrorCode == SocketError.ConnectionReset))
            return new(StorageFailure.ConnectionReset, url, $"Download of {url} failed: the connection was reset ({progress}).", innerException: e);
        if (Causes(e).OfType<HttpIOException>().Any(h => h.HttpRequestError == HttpRequestError.ResponseEnded))
            return new(StorageFailure.IncompleteBody, url, $"Download of {url} failed: the server closed the connection before the whole body arrived ({progress}).", innerException: e);
        return new(StorageFailure.Network, url, $"Download of {url} failed: {e.Message} ({progress}).", innerException: e);
    }

    /// <summary>
    /// Yields the exception itself first and then each InnerException down to the last, so a match
    /// at any depth is found.
    /// </summary>
    private static IEnumerable<Exception> Causes(Exception e)
    {
        for (Exception? cause = e; cause is not null; cause = cause.InnerException)
            yield return cause;
    }
}
