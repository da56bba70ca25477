/*
 * Runs the storage client against a loopback HTTP server, and against folders named by file URLs,
 * and checks what reaches the disk, the progress callback and the exceptions. A test scripts a
 * reply for a path, starts a download through a bucket reference, then inspects the task, the
 * server's recorded requests and the files left in the data folder. Timeouts and the speed floor
 * run on a manual clock, so a test first waits until the request has arrived and then moves the
 * time itself. xUnit builds a new instance for each case, so server, folder and clock are not
 * shared between cases.
 */
using System.Text;
using Pelko.Platform;

namespace Pelko.Cloud.Tests;

public sealed class ObjectStorageClientTests : IAsyncLifetime
{
    /// <summary>
    /// Byte i is i * 7 % 251, so byte 36 is 252 % 251 = 1. The pattern repeats after 251 bytes,
    /// which divides no power-of-two buffer size, so a block that is lost, doubled or shifted by
    /// such a size shows up in the comparison.
    /// </summary>
    private static readonly byte[] Video = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7 % 251)).ToArray();

    private readonly LoopbackServer _server = new();
    private readonly TemporaryFolder _data = new();
    private readonly ManualTimeProvider _time = new();
    private readonly ObjectStorageClient _storage;

    public ObjectStorageClientTests() => _storage = new ObjectStorageClient(_time);

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The client goes first, so that it has let go of its connections and files before the server
    /// and the folder are taken away.
    /// </summary>
    public async Task DisposeAsync()
    {
        _storage.Dispose();
        await _server.DisposeAsync();
        _data.Dispose();
    }

    private IStorageReference Bucket => _storage.GetReferenceFromUrl(_server.BaseUrl + "/pelko-bucket");

    [Fact]
    public async Task Download_lands_the_whole_body_and_reports_progress_up_to_its_length()
    {
        _server.Reply("/pelko-bucket/1.mp4", LoopbackReply.Ok(Video));
        var progress = new List<StorageDownloadProgress>();

        await Bucket.Child("1.mp4").DownloadToFileAsync(_data["1.mp4"], progress.Add);

        Assert.Equal(Video, File.ReadAllBytes(_data["1.mp4"]));
        // The target is the sole file left, so a temporary name used on the way must be gone by
        // the time the task ends.
        Assert.Equal(["1.mp4"], _data.Files());
        Assert.Equal(new StorageDownloadProgress(Video.Length, Video.Length), progress[^1]);
        // Pairs each report with the one after it: 100, 200, 300 gives (100, 200) and (200, 300).
        // The count must rise strictly, so a repeated report fails too.
        Assert.All(progress.Zip(progress.Skip(1)), pair => Assert.True(pair.First.BytesReceived < pair.Second.BytesReceived));
    }

    /// <summary>
    /// The first column picks the reply in the test below, the second is the failure kind and the
    /// third a piece of the message. A new row needs its own arm in that switch, or it falls to the
    /// default, which is the stalled body.
    /// </summary>
    public static TheoryData<string, StorageFailure, string> Faults => new()
    {
        { "not-found", StorageFailure.HttpStatus, "HTTP 404" },
        { "server-error", StorageFailure.HttpStatus, "HTTP 500" },
        { "reset", StorageFailure.ConnectionReset, "reset" },
        { "short", StorageFailure.IncompleteBody, "before the whole body arrived" },
        { "stall-headers", StorageFailure.Timeout, "timed out" },
        { "stall-body", StorageFailure.Timeout, "timed out" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Failed_download_faults_naming_its_cause_and_leaves_no_file(string fault, StorageFailure failure, string cause)
    {
        // "reset" and "short" both send 100,000 of the 300,000 bytes and differ in how the
        // connection ends, yet they must be told apart as ConnectionReset and IncompleteBody.
        var reply = fault switch
        {
            "not-found" => LoopbackReply.Fail(404),
            "server-error" => LoopbackReply.Fail(500),
            "reset" => LoopbackReply.Ok(Video) with { BytesSent = 100_000, End = LoopbackEnd.Reset },
            "short" => LoopbackReply.Ok(Video) with { BytesSent = 100_000 },
            "stall-headers" => LoopbackReply.Ok(Video) with { End = LoopbackEnd.StallBeforeHeaders },
            _ => LoopbackReply.Ok(Video) with { BytesSent = 100_000, End = LoopbackEnd.Stall },
        };
        _server.Reply("/pelko-bucket/a.mp4", reply);

        var download = Bucket.Child("a.mp4").DownloadToFileAsync(_data["a.mp4"]);
        // A stalled download ends when the manual clock passes its limit, so these two cases need
        // the clock moved; the others end by themselves.
        if (fault.StartsWith("stall", StringComparison.Ordinal))
            await AdvanceUntilDoneAsync(download, TimeSpan.FromSeconds(31));

        var error = await Assert.ThrowsAsync<StorageDownloadException>(() => download);
        Assert.Equal(failure, error.Failure);
        Assert.Contains(cause, error.Message);
        Assert.Contains($"{_server.BaseUrl}/pelko-bucket/a.mp4", error.Message);
        // Covers the target and a partial file alike: neither may remain after a failure.
        Assert.Empty(_data.Files());
    }

    /// <summary>
    /// The rates stand on both sides of the floor: 1100 bytes a second must pass and 900 must fail,
    /// so a changed floor has to stay between them or the rows must change.
    /// </summary>
    [Theory]
    [InlineData(2048, false)]
    [InlineData(1100, false)]
    [InlineData(900, true)]
    [InlineData(1, true)]
    public async Task A_body_that_trickles_under_the_floor_for_a_whole_window_fails_as_too_slow(int bytesPerSecond, bool tooSlow)
    {
        // Lasts longer than the 30 seconds within which a slow body must fail. The body is rate *
        // 45 bytes cut from Video, so the fastest row needs 92,160 bytes, and a rate above 6,666
        // would run past the 300,000 available and throw.
        const int Seconds = 45;
        var body = Video.AsSpan(0, bytesPerSecond * Seconds).ToArray();
        // Starts at zero, so the server holds the body back until the loop releases it one piece
        // at a time.
        using var trickle = new SemaphoreSlim(0);
        _server.Reply("/pelko-bucket/5.mp4", LoopbackReply.Ok(body) with { BytesSent = 0, Trickle = trickle, TrickleChunk = bytesPerSecond });
        // Written by the progress callback, which may run on another thread than the loop, hence
        // the Interlocked access on both sides.
        long received = 0;

        var download = Bucket.Child("5.mp4").DownloadToFileAsync(_data["5.mp4"], p => Interlocked.Exchange(ref received, p.BytesReceived));
        await _server.WaitForRequestsAsync(1);
        // One piece a second on the client's clock: each piece is in before the clock moves on.
        for (var second = 1; second <= Seconds && !download.IsCompleted; second++)
        {
            trickle.Release();
            // Real time, not the manual clock: if a piece never arrives the wait ends after ten
            // seconds instead of hanging the run.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The target is cumulative: at 900 bytes a second, second 3 waits for 2,700 bytes.
            // Moving the clock earlier would make the client measure a slower rate than the row
            // states.
            while (Interlocked.Read(ref received) < (long)second * bytesPerSecond && !download.IsCompleted && DateTime.UtcNow < deadline)
                await Task.Delay(1);
            _time.Advance(TimeSpan.FromSeconds(1));
        }

        if (tooSlow)
        {
            var error = await Assert.ThrowsAsync<StorageDownloadException>(() => download);
            Assert.Equal(StorageFailure.TooSlow, error.Failure);
            Assert.Contains("too slow", error.Message);
            Assert.Empty(_data.Files());
            // Proves that the failure came during the transfer and not at its end: at 900 bytes a
            // second at most 27,000 of the 40,500 bytes may have arrived.
            Assert.InRange(Interlocked.Read(ref received), 0, 30L * bytesPerSecond);
        }
        else
        {
            // Awaiting rethrows a fault, so a download wrongly judged too slow fails here with its
            // own message.
            await download;
            Assert.Equal(body, File.ReadAllBytes(_data["5.mp4"]));
        }
    }

    [Fact]
    public async Task Reading_a_manifest_sends_its_validator_and_a_304_gives_no_body()
    {
        _server.Reply("/pelko-bucket/Deutsch/manifest.json", LoopbackReply.Ok("{}") with { Headers = [("ETag", "\"m1\"")] });
        var manifest = Bucket.Child("Deutsch").Child("manifest.json");

        var first = await manifest.ReadAsync(StorageValidators.None, 1000);
        // Replaces the reply for the same path, so the second read meets a 304 without a body.
        _server.Reply("/pelko-bucket/Deutsch/manifest.json", new LoopbackReply { Status = 304, AnnouncedLength = -1 });
        var second = await manifest.ReadAsync(first.Validators, 1000);

        Assert.Equal("{}", Encoding.UTF8.GetString(first.Body!));
        Assert.Equal("\"m1\"", first.Validators.ETag);
        Assert.True(second.NotModified);
        // The quotes belong to the ETag's value and must come back unchanged, or a server would
        // not recognise its own tag.
        Assert.Equal("\"m1\"", _server.Requests[1].Headers["If-None-Match"]);
        // StorageValidators.None must send no condition: a 304 to a reader that holds no copy
        // would leave it with nothing.
        Assert.False(_server.Requests[0].Headers.ContainsKey("If-None-Match"));
    }

    [Theory]
    [InlineData("missing", "HTTP 404")]
    [InlineData("too large", "larger than 1000 bytes")]
    public async Task Reading_a_manifest_that_is_not_there_or_too_large_faults_naming_why(string fault, string cause)
    {
        // The "missing" case scripts nothing, and the server answers an unscripted path with 404.
        // The other body has 5,000 bytes against the limit of 1,000 passed to ReadAsync.
        if (fault == "too large") _server.Reply("/pelko-bucket/manifest.json", LoopbackReply.Ok(new byte[5000]));

        var error = await Assert.ThrowsAsync<StorageDownloadException>(() => Bucket.Child("manifest.json").ReadAsync(StorageValidators.None, 1000));

        Assert.Contains(cause, error.Message);
    }

    [Fact]
    public async Task A_server_that_refuses_the_connection_is_told_as_not_reachable_not_as_no_internet()
    {
        // A port nothing listens on: the machine's network is there, the server is not.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port; stopping the listener leaves a number that
        // refuses connections, as long as no other process takes it in the meantime.
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var bucket = _storage.GetReferenceFromUrl($"http://127.0.0.1:{port}/pelko-bucket");

        var error = await Assert.ThrowsAsync<StorageDownloadException>(() => bucket.Child("1.ogg").DownloadToFileAsync(_data["1.ogg"]));

        Assert.Equal(StorageFailure.Network, error.Failure);
        Assert.Equal(Pelko.Startup.StartMessage.ServerUnreachable, Pelko.Startup.DownloadFailureCauses.Of(error, networkAvailable: true));
        // The network flag must not change the verdict: a refused connection gives
        // ServerUnreachable even when the flag says there is no network.
        Assert.Equal(Pelko.Startup.StartMessage.ServerUnreachable, Pelko.Startup.DownloadFailureCauses.Of(error, networkAvailable: false));
    }

    [Fact]
    public async Task Failed_download_keeps_a_file_already_at_the_path()
    {
        File.WriteAllText(_data["9.mp4"], "earlier");
        // Ten bytes arrive before the reset, so a client that wrote straight to the target would
        // already have destroyed the earlier text.
        _server.Reply("/pelko-bucket/9.mp4", LoopbackReply.Ok(Video) with { BytesSent = 10, End = LoopbackEnd.Reset });

        await Assert.ThrowsAsync<StorageDownloadException>(() => Bucket.Child("9.mp4").DownloadToFileAsync(_data["9.mp4"]));

        Assert.Equal("earlier", File.ReadAllText(_data["9.mp4"]));
        Assert.Equal(["9.mp4"], _data.Files());
    }

    [Fact]
    public async Task Credentials_in_the_bucket_url_are_sent_but_never_shown()
    {
        // The same secret word serves as password and as token, so one search covers both. No
        // reply is scripted, so the download fails with 404 and yields an exception to search.
        var bucket = _storage.GetReferenceFromUrl(_server.BaseUrl.Replace("http://", "http://reader:s3cret@") + "/pelko-bucket?token=s3cret");

        var error = await Assert.ThrowsAsync<StorageDownloadException>(() => bucket.Child("2.mp4").DownloadToFileAsync(_data["2.mp4"]));

        var request = Assert.Single(_server.Requests);
        // The child segment must go into the path, before the bucket's query, and the query must
        // follow it unchanged.
        Assert.Equal("/pelko-bucket/2.mp4", request.Path);
        Assert.Equal("?token=s3cret", request.Query);
        Assert.Equal("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("reader:s3cret")), request.Headers["Authorization"]);
        // Joins the places a log or a screen could take text from: the message, both display URLs
        // and the values in the exception's Data.
        Assert.DoesNotContain("s3cret", error.Message + error.DisplayUrl + bucket.DisplayUrl + string.Join(",", error.Data.Values.Cast<object>()));
    }

    [Theory]
    [InlineData("Français", "1.jpg", "/pelko-bucket/Fran%C3%A7ais/1.jpg")]
    [InlineData("Tiếng Việt", "10.ogg", "/pelko-bucket/Ti%E1%BA%BFng%20Vi%E1%BB%87t/10.ogg")]
    [InlineData("한국어", "what?#%.png", "/pelko-bucket/%ED%95%9C%EA%B5%AD%EC%96%B4/what%3F%23%25.png")]
    public async Task Child_escapes_each_segment(string folder, string file, string requestedPath)
    {
        // The reply stands at the escaped path alone, so wrong escaping ends in a 404. Left raw,
        // "?" would begin a query and "#" a fragment; they become %3F and %23, and "%" becomes
        // %25.
        _server.Reply(requestedPath, LoopbackReply.Ok("picture"));

        await Bucket.Child(folder).Child(file).DownloadToFileAsync(_data["got"]);

        Assert.Equal(requestedPath, Assert.Single(_server.Requests).Path);
        Assert.Equal("picture", File.ReadAllText(_data["got"]));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("Français/1.jpg")]
    [InlineData("..\\1.jpg")]
    [InlineData("line\nbreak")]
    public void Child_refuses_what_is_not_one_segment(string segment)
    {
        Assert.Throws<ArgumentException>(() => Bucket.Child(segment));
        // The file bucket must refuse the same names, since there a ".." or a separator would lead
        // to another folder on the disk.
        Assert.Throws<ArgumentException>(() => _storage.GetReferenceFromUrl(_data.Url).Child(segment));
    }

    /// <summary>
    /// On Unix .NET's Uri accepts a rooted path as an absolute file address, so testing for an
    /// absolute URI alone would let the second row through.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.org/bucket")]
    [InlineData("/var/pelko/bucket")]
    [InlineData("bucket")]
    public void Bucket_url_must_be_http_https_or_file(string url)
    {
        Assert.Throws<ArgumentException>(() => _storage.GetReferenceFromUrl(url));
    }

    [Fact]
    public async Task Cancelled_download_ends_cancelled_and_leaves_no_file()
    {
        _server.Reply("/pelko-bucket/3.mp4", LoopbackReply.Ok(Video) with { BytesSent = 1000, End = LoopbackEnd.Stall });
        using var cancel = new CancellationTokenSource();

        var download = Bucket.Child("3.mp4").DownloadToFileAsync(_data["3.mp4"], cancellationToken: cancel.Token);
        // Cancelling after the request has arrived makes it hit a running transfer, not one that
        // has yet to start.
        await _server.WaitForRequestsAsync(1);
        cancel.Cancel();

        // ThrowsAny also accepts the derived TaskCanceledException. The next check then demands a
        // task that is cancelled, not faulted with a StorageDownloadException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => download);
        Assert.True(download.IsCanceled);
        Assert.Empty(_data.Files());
    }

    [Fact]
    public async Task File_bucket_copies_the_object_below_an_unescaped_folder()
    {
        // The source bucket is a folder of its own, so the listing of the data folder shows what
        // the download wrote and nothing else.
        using var bucket = new TemporaryFolder();
        Directory.CreateDirectory(bucket["Français"]);
        File.WriteAllBytes(bucket["Français/1.ogg"], Video);
        var progress = new List<StorageDownloadProgress>();

        await _storage.GetReferenceFromUrl(bucket.Url).Child("Français").Child("1.ogg").DownloadToFileAsync(_data["1.ogg"], progress.Add);

        Assert.Equal(Video, File.ReadAllBytes(_data["1.ogg"]));
        Assert.Equal(["1.ogg"], _data.Files());
        Assert.Equal(new StorageDownloadProgress(Video.Length, Video.Length), progress[^1]);
    }

    [Fact]
    public async Task File_bucket_without_the_object_faults_not_found()
    {
        using var bucket = new TemporaryFolder();

        var error = await Assert.ThrowsAsync<StorageDownloadException>(
            () => _storage.GetReferenceFromUrl(bucket.Url).Child("Deutsch").Child("4.png").DownloadToFileAsync(_data["4.png"]));

        // A missing file is NotFound, while a server's 404 is HttpStatus; code that looks for
        // absent objects has to consider both.
        Assert.Equal(StorageFailure.NotFound, error.Failure);
        Assert.Contains("Deutsch/4.png", error.Message);
        Assert.Empty(_data.Files());
    }

    /// <summary>Steps the clock until the download ends: the client may rearm its idle timer after any step.</summary>
    private async Task AdvanceUntilDoneAsync(Task download, TimeSpan step)
    {
        await _server.WaitForRequestsAsync(1);
        for (var attempt = 0; attempt < 200 && !download.IsCompleted; attempt++)
        {
            _time.Advance(step);
            // WhenAny does not rethrow the download's fault, which is left for the caller to
            // assert. The 50 ms give the client real time to react to a step; 200 rounds bound the
            // loop at roughly ten seconds.
            await Task.WhenAny(download, Task.Delay(50));
        }
    }
}
