/*
 * Exercises the remote config client from its start through fetching, activation, throttling and
 * restart, with a loopback server, a manual clock and a temporary data folder. Start builds a
 * client on the shared folder, so a second call within a test acts as a restart that finds the
 * state file the first one left. Values pass through three stages: the defaults, then a fetched
 * document, which takes effect once it is activated. The tests read the outcome from GetString,
 * Info, the server's request count, the kept files and the collected error lines.
 */
using System.Globalization;
using Pelko.Platform;

namespace Pelko.Cloud.Tests;

public sealed class RemoteConfigClientTests : IAsyncLifetime
{
    /// <summary>
    /// The text GetString must return for "languages": in Document it is a JSON string whose
    /// content is itself JSON, so after unescaping it equals this constant exactly.
    /// </summary>
    private const string Languages = """[["Français","jpg"],["Deutsch","png"]]""";
    /// <summary>
    /// Carries one value of each kind the client has to turn into text: a string, a number and an
    /// array.
    /// </summary>
    private const string Document = """
        { "parameters": { "languages": "[[\"Français\",\"jpg\"],[\"Deutsch\",\"png\"]]", "count": 3, "list": [["a", "b"]] } }
        """;

    /// <summary>
    /// 1,800,000 ms is 30 minutes, the least time between two fetches made by
    /// FetchAndActivateAsync. The tests' steps of 29 minutes, 31 minutes and an hour are chosen
    /// around it.
    /// </summary>
    private static readonly RemoteConfigSettings StartSettings = new(TimeSpan.Zero, TimeSpan.FromMilliseconds(1800000));

    private readonly LoopbackServer _server = new();
    private readonly TemporaryFolder _data = new();
    private readonly ManualTimeProvider _time = new();
    /// <summary>
    /// Gathers the lines of every client a test starts, so Assert.Single counts across restarts
    /// too.
    /// </summary>
    private readonly List<string> _errors = [];
    private readonly List<RemoteConfigClient> _clients = [];

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// Clients end before the server they may still be asking and the folder that holds their
    /// state.
    /// </summary>
    public async Task DisposeAsync()
    {
        _clients.ForEach(c => c.Dispose());
        await _server.DisposeAsync();
        _data.Dispose();
    }

    private string ConfigUrl => _server.BaseUrl + "/config.json";

    /// <summary>A client as the app makes one at start: defaults and the start-up settings set.</summary>
    private RemoteConfigClient Start(string? configUrl = null)
    {
        // The same folder and clock go to each client, which is what makes a later Start a
        // restart. Earlier clients are not disposed before the test ends, so a restart depends on
        // what was already written to disk, not on a save at disposal.
        var client = new RemoteConfigClient(
            new RemoteConfigClientOptions(configUrl ?? ConfigUrl, _data.Path) { LogError = _errors.Add }, _time);
        _clients.Add(client);
        // "[]" differs from what Document holds, so reading it back shows that no fetched value is
        // active.
        client.SetDefaultsAsync(new Dictionary<string, string> { ["languages"] = "[]" });
        client.SetConfigSettingsAsync(StartSettings);
        return client;
    }

    /// <summary>
    /// Either header can serve as validator, and each has its own request header: an ETag returns
    /// in If-None-Match, a Last-Modified date in If-Modified-Since.
    /// </summary>
    [Theory]
    [InlineData("ETag", "\"v1-3f2a\"", "If-None-Match")]
    [InlineData("Last-Modified", "Sat, 02 Jan 2027 10:00:00 GMT", "If-Modified-Since")]
    public async Task A_fetch_after_the_interval_sends_the_documents_validator_and_a_304_keeps_its_values_as_fresh(string header, string value, string conditional)
    {
        _server.Reply("/config.json", LoopbackReply.Ok(Document) with { Headers = [(header, value)] });
        var first = Start();
        Assert.True(await first.FetchAndActivateAsync());
        // An hour exceeds the 30-minute interval, so the next client does ask the server.
        _time.Advance(TimeSpan.FromHours(1));
        _server.Reply("/config.json", new LoopbackReply { Status = 304, AnnouncedLength = -1 });

        // A new start: the kept state holds the validator.
        var next = Start();
        await next.FetchAndActivateAsync();

        var request = _server.Requests[^1];
        Assert.Equal(value, request.Headers[conditional]);
        Assert.False(_server.Requests[0].Headers.ContainsKey(conditional));
        // The 304 brought no body, so these values come from the state the first client kept.
        Assert.Equal(Languages, next.GetString("languages"));
        Assert.Equal(RemoteConfigLastFetchStatus.Success, next.Info.LastFetchStatus);
        // A 304 counts as a successful fetch and moves FetchTime to now. Without that, each start
        // after the first half hour would ask the server again.
        Assert.Equal(_time.GetUtcNow(), next.Info.FetchTime);
        Assert.Empty(_errors);

        // Within the interval of that fetch the server is not asked again.
        await Start().FetchAndActivateAsync();
        // The two requests are the first fetch and the 304; the third client starts at the same
        // moment and must be satisfied with the kept state.
        Assert.Equal(2, _server.Requests.Length);
    }

    [Fact]
    public void Before_any_fetch_reads_give_defaults_and_the_fetch_is_pending()
    {
        var client = Start();

        Assert.Equal("[]", client.GetString("languages"));
        // A key with neither a default nor a fetched value reads as empty text, not null and not
        // an exception.
        Assert.Equal("", client.GetString("unknown"));
        // The Unix epoch stands for "no such time" in both fields: no throttle and no successful
        // fetch yet.
        Assert.Equal(
            new RemoteConfigFetchInfo(RemoteConfigLastFetchStatus.Pending, RemoteConfigFetchFailureReason.None, DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch),
            client.Info);
    }

    [Theory]
    [InlineData("http")]
    [InlineData("file")]
    [InlineData("http, saved with a byte order mark")]
    public async Task Fetch_and_activate_makes_the_document_values_active(string source)
    {
        string url = ConfigUrl;
        if (source == "file")
        {
            File.WriteAllText(_data["published config.json"], Document);
            // AbsoluteUri writes the space in the file name as %20, so the client has to unescape
            // the path before it opens the file.
            url = new Uri(_data["published config.json"]).AbsoluteUri;
        }
        else
        {
            var body = System.Text.Encoding.UTF8.GetBytes(Document);
            // EF BB BF is the UTF-8 byte order mark, which some editors put before the text; a
            // JSON parser given the raw bytes would stumble over it.
            _server.Reply("/config.json", LoopbackReply.Ok(source == "http" ? body : [0xEF, 0xBB, 0xBF, .. body]));
        }
        var client = Start(url);

        Assert.True(await client.FetchAndActivateAsync());

        Assert.Equal(Languages, client.GetString("languages"));
        Assert.Equal("3", client.GetString("count"));
        // An array comes back as its JSON text with the document's own spacing, not written anew
        // in compact form.
        Assert.Equal("""[["a", "b"]]""", client.GetString("list"));
        Assert.Equal(
            new RemoteConfigFetchInfo(RemoteConfigLastFetchStatus.Success, RemoteConfigFetchFailureReason.None, DateTimeOffset.UnixEpoch, _time.GetUtcNow()),
            client.Info);
        // Activation answers whether it changed anything; the values are already active, so a
        // second call gives false.
        Assert.False(await client.ActivateAsync());
    }

    [Fact]
    public async Task Fetched_values_wait_for_activation()
    {
        _server.Reply("/config.json", LoopbackReply.Ok(Document));
        var client = Start();

        await client.FetchAsync(TimeSpan.FromHours(1));
        // Fetching alone must leave the visible values as they were, so that they do not change
        // under a running screen.
        Assert.Equal("[]", client.GetString("languages"));

        Assert.True(await client.ActivateAsync());
        Assert.Equal(Languages, client.GetString("languages"));
    }

    [Fact]
    public async Task Start_up_chain_of_fetch_then_fetch_and_activate_asks_the_server_once()
    {
        // Holds the server's reply back, which keeps the first fetch running while the second call
        // is made.
        var release = new TaskCompletionSource();
        _server.Reply("/config.json", LoopbackReply.Ok(Document) with { HoldUntil = release.Task });
        var client = Start();

        var fetch = client.FetchAsync(TimeSpan.FromHours(1));
        // Without this wait the second call could start before the first has reached the server,
        // and the overlap would go untested.
        await _server.WaitForRequestsAsync(1);
        var fetchAndActivate = client.FetchAndActivateAsync();
        Assert.Equal(RemoteConfigLastFetchStatus.Pending, client.Info.LastFetchStatus);
        release.SetResult();

        await fetch;
        // The second call joins the fetch in progress and activates its result, so it returns true
        // although it sent no request of its own.
        Assert.True(await fetchAndActivate);
        Assert.Equal(Languages, client.GetString("languages"));
        Assert.Equal(1, _server.RequestCount("/config.json"));
    }

    [Fact]
    public async Task Minimum_fetch_interval_holds_across_a_restart()
    {
        _server.Reply("/config.json", LoopbackReply.Ok(Document));
        await Start().FetchAndActivateAsync();
        var fetchedAt = _time.GetUtcNow();
        // The changed document makes an unwanted request visible in the values as well as in the
        // count.
        _server.Reply("/config.json", LoopbackReply.Ok("""{ "parameters": { "languages": "[]" } }"""));

        _time.Advance(TimeSpan.FromMinutes(29));
        var restarted = Start();
        // Read before any fetch by the restarted client: activated values are restored from disk
        // at the start.
        Assert.Equal(Languages, restarted.GetString("languages"));
        // 29 minutes are less than 30, so nothing is fetched, and with nothing new to activate the
        // answer is false.
        Assert.False(await restarted.FetchAndActivateAsync());
        Assert.Equal(1, _server.RequestCount("/config.json"));
        Assert.Equal(new RemoteConfigFetchInfo(RemoteConfigLastFetchStatus.Success, RemoteConfigFetchFailureReason.None, DateTimeOffset.UnixEpoch, fetchedAt), restarted.Info);

        // 29 + 2 = 31 minutes since the fetch. The interval counts from that fetch and not from
        // the restart, or this client would still hold back.
        _time.Advance(TimeSpan.FromMinutes(2));
        var later = Start();
        Assert.True(await later.FetchAndActivateAsync());
        Assert.Equal(2, _server.RequestCount("/config.json"));
        Assert.Equal("[]", later.GetString("languages"));
        Assert.Equal(["remote-config.json"], _data.Files());
    }

    /// <summary>
    /// Retry-After comes as seconds, as a date, or not at all. The date lies five minutes after the
    /// clock's start, hence 300; without the header the client waits 60 seconds.
    /// </summary>
    [Theory]
    [InlineData("120", 120)]
    [InlineData("Sun, 01 Mar 2026 09:05:00 GMT", 300)]
    [InlineData("", 60)]
    public async Task Too_many_requests_throttles_until_retry_after_across_a_restart(string retryAfter, int throttledSeconds)
    {
        var start = _time.GetUtcNow();
        _server.Reply("/config.json", retryAfter.Length > 0 ? LoopbackReply.Fail(429, ("Retry-After", retryAfter)) : LoopbackReply.Fail(429));
        var client = Start();
        var expected = new RemoteConfigFetchInfo(RemoteConfigLastFetchStatus.Failure, RemoteConfigFetchFailureReason.Throttled, start.AddSeconds(throttledSeconds), DateTimeOffset.UnixEpoch);

        var error = await Assert.ThrowsAsync<RemoteConfigFetchException>(client.FetchAndActivateAsync);
        Assert.Equal(RemoteConfigFetchFailureReason.Throttled, error.Reason);
        Assert.Equal(expected, client.Info);

        _server.Reply("/config.json", LoopbackReply.Ok(Document));
        // Stops one second short of the end, at 119 of 120 in the first row, where a fetch must
        // still be refused.
        _time.Advance(TimeSpan.FromSeconds(throttledSeconds - 1));
        var restarted = Start();
        error = await Assert.ThrowsAsync<RemoteConfigFetchException>(restarted.FetchAndActivateAsync);
        Assert.Contains("throttled until " + expected.ThrottledEndTime.ToString("O", CultureInfo.InvariantCulture), error.Message);
        Assert.Equal(expected, restarted.Info);
        // The refusal comes from the kept state without asking: the count stays at the one request
        // that brought the 429.
        Assert.Equal(1, _server.RequestCount("/config.json"));

        // Reaches the end time exactly, where fetching is allowed again; the end itself is no
        // longer throttled.
        _time.Advance(TimeSpan.FromSeconds(1));
        Assert.True(await restarted.FetchAndActivateAsync());
        Assert.Equal(Languages, restarted.GetString("languages"));
        Assert.Equal(RemoteConfigLastFetchStatus.Success, restarted.Info.LastFetchStatus);
    }

    [Fact]
    public async Task A_throttle_is_held_to_a_day_and_a_clock_set_back_before_it_ends_it()
    {
        var start = _time.GetUtcNow();
        // 315,360,000 seconds are 3,650 days; the client must cut this down to MaxRetryAfter.
        _server.Reply("/config.json", LoopbackReply.Fail(429, ("Retry-After", "315360000")));
        var client = Start();

        await Assert.ThrowsAsync<RemoteConfigFetchException>(client.FetchAndActivateAsync);
        Assert.Equal(start + RemoteConfigClient.MaxRetryAfter, client.Info.ThrottledEndTime);

        _server.Reply("/config.json", LoopbackReply.Ok(Document));
        // Puts the clock five minutes before the throttle began. A throttle that starts in the
        // future shows that the clock was changed, so it is dropped instead of lasting longer than
        // the server asked.
        _time.Advance(TimeSpan.FromMinutes(-5));
        var restarted = Start();
        Assert.True(await restarted.FetchAndActivateAsync());
        Assert.Equal(2, _server.RequestCount("/config.json"));
        Assert.Equal(Languages, restarted.GetString("languages"));
    }

    [Fact]
    public async Task A_ten_year_throttle_kept_by_an_older_state_file_lasts_a_day_from_the_next_start()
    {
        // A real 429 makes the client write a genuine state file, which is then altered, so the
        // test need not know the rest of its format.
        _server.Reply("/config.json", LoopbackReply.Fail(429, ("Retry-After", "60")));
        await Assert.ThrowsAsync<RemoteConfigFetchException>(Start().FetchAndActivateAsync);
        var file = _data["remote-config.json"];
        var state = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        // Without the start time the client cannot tell how long the throttle was meant to last,
        // so the limit has to be measured from the moment it starts.
        state.Remove("throttledAt");
        state["throttledEndTime"] = _time.GetUtcNow().AddYears(10).ToString("O", CultureInfo.InvariantCulture);
        File.WriteAllText(file, state.ToJsonString());

        var restarted = Start();
        Assert.Equal(_time.GetUtcNow() + RemoteConfigClient.MaxRetryAfter, restarted.Info.ThrottledEndTime);
        _server.Reply("/config.json", LoopbackReply.Ok(Document));
        _time.Advance(RemoteConfigClient.MaxRetryAfter);
        // Exactly a day later another restart may fetch. A client that measured a new day at each
        // start would still be throttled here.
        Assert.True(await Start().FetchAndActivateAsync());
    }

    /// <summary>
    /// The message has to tell the causes apart, since the reason is Error for all of them.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "not-found", "HTTP 404" },
        { "server-error", "HTTP 500" },
        { "reset", "could not be read" },
        { "stall", "timed out after 30 s" },
        { "not-json", "not JSON" },
        { "no-parameters", "no \"parameters\" object" },
        { "missing-file", "no such file" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Failed_fetch_reports_an_error_naming_its_cause_and_keeps_the_defaults(string failure, string cause)
    {
        var path = "/config.json";
        // The default arm serves "no-parameters", whose "languages" stands at the top level and
        // not inside "parameters". "missing-file" lands there too, but its client reads a file URL
        // and never asks the server.
        _server.Reply(path, failure switch
        {
            "not-found" => LoopbackReply.Fail(404),
            "server-error" => LoopbackReply.Fail(500),
            "reset" => LoopbackReply.Ok(Document) with { BytesSent = 10, End = LoopbackEnd.Reset },
            "stall" => LoopbackReply.Ok(Document) with { End = LoopbackEnd.StallBeforeHeaders },
            "not-json" => LoopbackReply.Ok("<html>gateway</html>"),
            _ => LoopbackReply.Ok("""{ "languages": "[]" }"""),
        });
        var client = Start(failure == "missing-file" ? new Uri(_data["absent.json"]).AbsoluteUri : null);

        var fetch = client.FetchAndActivateAsync();
        if (failure == "stall")
        {
            // The clock may move once the request has arrived; moved earlier, the 30 seconds could
            // pass before the client's timer has begun.
            await _server.WaitForRequestsAsync(1);
            _time.Advance(TimeSpan.FromSeconds(30));
        }

        var error = await Assert.ThrowsAsync<RemoteConfigFetchException>(() => fetch);
        Assert.Equal(RemoteConfigFetchFailureReason.Error, error.Reason);
        Assert.Contains(cause, error.Message);
        // FetchTime stays at the epoch because it records successes, and the throttle end does too
        // because these failures impose no waiting time.
        Assert.Equal(new RemoteConfigFetchInfo(RemoteConfigLastFetchStatus.Failure, RemoteConfigFetchFailureReason.Error, DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch), client.Info);
        Assert.Equal("[]", client.GetString("languages"));
    }

    [Fact]
    public async Task Failed_fetch_is_retried_at_once_and_keeps_earlier_active_values()
    {
        _server.Reply("/config.json", LoopbackReply.Ok(Document));
        var client = Start();
        // TimeSpan.Zero accepts no kept document as fresh enough, so each such call goes to the
        // server.
        await client.FetchAsync(TimeSpan.Zero);
        await client.ActivateAsync();
        _server.Reply("/config.json", LoopbackReply.Fail(500));

        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => client.FetchAsync(TimeSpan.Zero));
        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => client.FetchAsync(TimeSpan.Zero));

        // One success and two failures make three requests: unlike a 429, an HTTP 500 does not
        // block the next attempt.
        Assert.Equal(3, _server.RequestCount("/config.json"));
        // A new client still reads the earlier values, so the failures have not overwritten them
        // in the kept state.
        Assert.Equal(Languages, Start().GetString("languages"));
    }

    [Fact]
    public async Task Fetch_timeout_from_the_settings_bounds_a_stalled_fetch()
    {
        // Five bytes of the body arrive before the stall, so the limit must cover reading the body
        // and not just waiting for the headers.
        _server.Reply("/config.json", LoopbackReply.Ok(Document) with { BytesSent = 5, End = LoopbackEnd.Stall });
        var client = Start();
        // Replaces the timeout alone, and before the fetch begins, since the fetch is to run under
        // it.
        await client.SetConfigSettingsAsync(StartSettings with { FetchTimeout = TimeSpan.FromSeconds(5) });

        var fetch = client.FetchAndActivateAsync();
        await _server.WaitForRequestsAsync(1);
        _time.Advance(TimeSpan.FromSeconds(5));

        var error = await Assert.ThrowsAsync<RemoteConfigFetchException>(() => fetch);
        Assert.Contains("timed out after 5 s", error.Message);
    }

    [Fact]
    public async Task Credentials_in_the_config_url_are_sent_but_never_shown()
    {
        // The failure gives an error message to search for the secret, and it also makes the
        // client write its state, which is searched below.
        _server.Reply("/config.json", LoopbackReply.Fail(500));
        var client = Start(ConfigUrl.Replace("http://", "http://reader:s3cret@") + "?token=s3cret");

        var error = await Assert.ThrowsAsync<RemoteConfigFetchException>(client.FetchAndActivateAsync);

        Assert.Equal("?token=s3cret", Assert.Single(_server.Requests).Query);
        Assert.True(_server.Requests[0].Headers.ContainsKey("Authorization"));
        Assert.DoesNotContain("s3cret", error.Message);
        // The state is tied to its config URL, so the file needs some trace of that address, but
        // the password and the token must not be in it.
        Assert.DoesNotContain("s3cret", File.ReadAllText(_data["remote-config.json"]));
    }

    [Fact]
    public async Task State_kept_for_another_config_url_is_not_used()
    {
        _server.Reply("/config.json", LoopbackReply.Ok(Document));
        await Start().FetchAndActivateAsync();

        // Shares the data folder with the first client but names another document, so neither the
        // kept values nor the fetch status may carry over.
        var other = Start(_server.BaseUrl + "/other.json");

        Assert.Equal("[]", other.GetString("languages"));
        Assert.Equal(RemoteConfigLastFetchStatus.Pending, other.Info.LastFetchStatus);
    }

    /// <summary>Damaged kept states: each is set aside whole with one line, and the client starts without it.</summary>
    [Theory]
    [InlineData("{ not json", "is unreadable")]
    [InlineData("{ \"version\": \"one\" }", "is unreadable")]
    [InlineData("{ \"version\": 1e400 }", "is unreadable")]
    [InlineData("huge", "too long for the kept state")]
    public void Unreadable_state_file_is_set_aside_with_an_error_line(string text, string cause)
    {
        // Valid JSON, but far more than a state: it was read whole into memory before it was found to be no state.
        if (text == "huge") text = "{ \"note\": \"" + new string('x', 5 * 1024 * 1024) + "\" }";
        // Must be in place before Start, because the client reads its kept state then, without any
        // fetch. The "huge" text holds over 5,242,880 characters and is refused for its length,
        // not its syntax.
        File.WriteAllText(_data["remote-config.json"], text);

        var client = Start();

        Assert.Equal("[]", client.GetString("languages"));
        // The damaged text is moved aside unchanged, so it can still be examined.
        Assert.Equal(text, File.ReadAllText(_data["remote-config.json.bad"]));
        var line = Assert.Single(_errors);
        Assert.Contains("remote-config.json", line);
        Assert.Contains(cause, line);
    }

    [Fact]
    public void A_second_unreadable_state_file_is_set_aside_beside_the_first_not_over_it()
    {
        File.WriteAllText(_data["remote-config.json"], "{ not json");
        Start();
        File.WriteAllText(_data["remote-config.json"], "[ also not state");
        Start();

        // The first file keeps the name ending in .bad; the second finds that taken and gets
        // .bad.2, so neither is lost.
        Assert.Equal("{ not json", File.ReadAllText(_data["remote-config.json.bad"]));
        Assert.Equal("[ also not state", File.ReadAllText(_data["remote-config.json.bad.2"]));
    }

    [Fact]
    public async Task A_folder_where_the_state_file_belongs_is_set_aside_whole_and_the_state_is_kept_again()
    {
        Directory.CreateDirectory(_data["remote-config.json"]);
        // Gives the folder some content, to show that it is moved with everything in it and not
        // emptied or deleted.
        File.WriteAllText(Path.Combine(_data["remote-config.json"], "kept.txt"), "the reader's");
        _server.Reply("/config.json", LoopbackReply.Ok(Document));

        await Start().FetchAndActivateAsync();

        Assert.Equal("the reader's", File.ReadAllText(Path.Combine(_data["remote-config.json.bad"], "kept.txt")));
        Assert.Contains("is a folder", Assert.Single(_errors));
        // Works only if the fetch could save a state file at the path the folder had blocked; this
        // client makes no request.
        Assert.Equal(Languages, Start().GetString("languages"));
    }

    [Fact]
    public async Task State_that_cannot_be_saved_is_one_error_line_for_a_fetch_not_one_a_save()
    {
        _server.Reply("/config.json", LoopbackReply.Ok(Document));
        var client = Start();
        Directory.CreateDirectory(_data["remote-config.json"]); // made while the app runs: every rename into place fails

        // Failing to save is no failure to fetch: the values are still activated in memory and the
        // call succeeds.
        Assert.True(await client.FetchAndActivateAsync());

        Assert.Equal(Languages, client.GetString("languages"));
        // Fetching and activating may each try to save, yet one line must do for the whole
        // operation, or a full disk would flood the log.
        Assert.StartsWith("Remote config state could not be saved", Assert.Single(_errors));
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/config.json", RemoteConfigDependencyStatus.Available)]
    [InlineData("https://cdn.example.org/pelko/config.json", RemoteConfigDependencyStatus.Available)]
    [InlineData("file:///usr/share/pelko/content/config.json", RemoteConfigDependencyStatus.Available)]
    [InlineData("ftp://example.org/config.json", RemoteConfigDependencyStatus.UnavailableUnsupportedScheme)]
    [InlineData("/usr/share/pelko/content/config.json", RemoteConfigDependencyStatus.UnavailableMalformedUrl)]
    [InlineData("http:///config.json", RemoteConfigDependencyStatus.UnavailableMalformedUrl)]
    [InlineData("", RemoteConfigDependencyStatus.UnavailableMalformedUrl)]
    public async Task Dependency_check_verifies_the_config_and_bucket_urls(string url, RemoteConfigDependencyStatus expected)
    {
        // Built directly and not through Start, so that the check runs first, on a state folder
        // that does not exist yet.
        var asConfig = new RemoteConfigClient(new RemoteConfigClientOptions(url, _data["state"]), _time);
        // Here the config URL is valid and the tested one stands among the service URLs, so both
        // places must give the same verdict.
        var asBucket = new RemoteConfigClient(new RemoteConfigClientOptions(ConfigUrl, _data["state"]) { ServiceUrls = [url] }, _time);
        _clients.AddRange([asConfig, asBucket]);

        Assert.Equal(expected, await asConfig.CheckAndFixDependenciesAsync());
        Assert.Equal(expected, await asBucket.CheckAndFixDependenciesAsync());
        // The folder is made when the addresses are in order; a refused one must leave nothing on
        // the disk.
        Assert.Equal(expected == RemoteConfigDependencyStatus.Available, Directory.Exists(_data["state"]));
    }

    [Fact]
    public async Task Dependency_check_reports_a_data_folder_that_cannot_be_made()
    {
        File.WriteAllText(_data["occupied"], "a file, not a folder");
        // A folder cannot be made below a plain file, so creating the state folder fails whatever
        // rights the test runs with. The config URL is valid, which leaves the folder as the sole
        // cause.
        var client = new RemoteConfigClient(new RemoteConfigClientOptions(ConfigUrl, _data["occupied/state"]), _time);
        _clients.Add(client);

        Assert.Equal(RemoteConfigDependencyStatus.UnavailableDataFolder, await client.CheckAndFixDependenciesAsync());
    }
}
