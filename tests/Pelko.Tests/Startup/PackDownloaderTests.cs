/*
 * Runs the pack downloader against a storage held in memory and a temporary data folder, and
 * checks requests, files on disk, log lines and progress. The first tests work without a manifest,
 * where a file that exists counts as done. The later ones publish a manifest of sizes and SHA-256
 * hashes and follow it through checking, updating and repair. A test usually prepares the storage
 * objects, runs the downloader, changes something and runs it again. What passes from one run to
 * the next is the data folder, since a new downloader is made each time.
 */
using Pelko.Book;
using Pelko.Engine.Core;
using Pelko.Platform;
using Pelko.Startup;

namespace Pelko.Tests.Startup;

/// <summary>The downloader on its own: a fake bucket, a temporary data folder, no world.</summary>
public sealed class PackDownloaderTests : IDisposable
{
    /// <summary>
    /// Four files keep the expected lists short. The folder has the same name in the storage and on
    /// disk here; a test that needs them to differ replaces LocalFolder.
    /// </summary>
    private static readonly LanguagePack French = new("Français", "Français", ["1.jpg", "1.ogg", "2.jpg", "2.ogg"]);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so folders, storage and log start
    /// fresh and counts of requests or log lines need no reset.
    /// </summary>
    private readonly TemporaryAppFolders _folders = new();
    private readonly FakeObjectStorage _storage = new();
    private readonly Log _log = new();

    public PackDownloaderTests() => _storage.AddPack("Français", "jpg");

    /// <summary>
    /// A new downloader at each call remembers nothing of the last one, so a second call stands for
    /// the next start of the program.
    /// </summary>
    private PackDownloader Downloader() => new(_storage, FakeObjectStorage.BucketUrl, _folders.DataFolder, _log);

    private string Local(string relative) => Path.Combine(_folders.DataFolder, relative);

    /// <summary>Collects every report, in order; reports come from the storage client's threads.</summary>
    private sealed class Reports : IProgress<PackProgress>
    {
        public List<PackProgress> All { get; } = [];

        public void Report(PackProgress value)
        {
            // The list is its own lock. A test that reads it while a download is running must take
            // the same lock; once the task has been awaited no more reports are expected and it
            // can be read freely.
            lock (All) All.Add(value);
        }
    }

    [Fact]
    public async Task A_pack_lands_file_by_file_in_its_folder_with_byte_progress_for_each_file()
    {
        var reports = new Reports();

        await Downloader().DownloadAsync(French, reports);

        Assert.Equal(French.Files.Select(f => "Français/" + f), _storage.Requests);
        Assert.All(French.Files, f => Assert.Equal(_storage.Objects["Français/" + f], File.ReadAllBytes(Local("Français/" + f))));
        // The pack's start; each file: its start, half its bytes, all of them; then the end of the pack.
        Assert.Equal([0, 0, 0, 0, 1, 1, 1, 2, 2, 2, 3, 3, 3, 4], reports.All.Select(r => r.FileIndex));
        // The values are file index, file count, bytes received and bytes in total. Index 2 is the
        // third report: after the pack's start and the file's start come two of four bytes.
        Assert.Equal(new PackProgress(0, 4, 2, 4), reports.All[2]);
        Assert.Equal(new PackProgress(0, 4, 4, 4), reports.All[3]);
        // At the end the index equals the file count, one past the last file, with no bytes and no
        // total.
        Assert.Equal(new PackProgress(4, 4, 0, null), reports.All[^1]);
        Assert.Equal(4, _log.Lines.Count(l => l.Text == "File downloaded."));
    }

    /// <summary>
    /// The test is not async on purpose: the task must already be complete when the call returns,
    /// which lets a caller finish in the same frame.
    /// </summary>
    [Fact]
    public void A_pack_that_is_all_present_is_done_when_the_call_returns_without_a_request()
    {
        Directory.CreateDirectory(Local("Français"));
        foreach (var f in French.Files) File.WriteAllBytes(Local("Français/" + f), [1]);

        var task = Downloader().DownloadAsync(French);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Empty(_storage.Requests);
        Assert.Equal(4, _log.Lines.Count(l => l.Text == "file exists : "));
    }

    /// <summary>
    /// The storage's exception reaches the caller as it is, status code included. Files before the
    /// fault are fetched, and 2.ogg after it is never asked for.
    /// </summary>
    [Fact]
    public async Task A_fault_mid_pack_ends_the_task_with_the_cause_and_starts_no_later_file()
    {
        _storage.Failing["Français/2.jpg"] = true;

        var fault = await Assert.ThrowsAsync<StorageDownloadException>(() => Downloader().DownloadAsync(French));

        Assert.Equal(500, fault.StatusCode);
        Assert.Equal(["Français/1.jpg", "Français/1.ogg", "Français/2.jpg"], _storage.Requests);
        Assert.False(File.Exists(Local("Français/2.jpg")));
        Assert.Contains("222+ Faulted", _log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// The gate holds the first file after half its bytes, so the cancel is certain to hit a
    /// download under way.
    /// </summary>
    [Fact]
    public async Task Cancelling_ends_the_task_cancelled_and_leaves_no_file_of_the_one_in_flight()
    {
        _storage.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var cancel = new CancellationTokenSource();
        var reports = new Reports();

        var task = Downloader().DownloadAsync(French, reports, cancel.Token);
        // Polls until some bytes are reported. Cancelling sooner might stop the run before its
        // first request, and the check on Requests would fail.
        while (true)
        {
            lock (reports.All)
                if (reports.All.Any(r => r.BytesReceived > 0)) break;
            await Task.Delay(1);
        }
        // Cancel comes before the gate opens. The other way round, the file could be completed
        // before the token is seen.
        cancel.Cancel();
        _storage.Gate.SetResult();

        // ThrowsAny also accepts derived types such as TaskCanceledException, which ThrowsAsync
        // would reject.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => task);
        Assert.True(task.IsCanceled);
        Assert.False(File.Exists(Local("Français/1.jpg")));
        Assert.Equal(["Français/1.jpg"], _storage.Requests);
    }

    /// <summary>
    /// The pack's folder climbs out with "..", so it would land beside the data folder. The path
    /// must be refused before anything is asked for or created, hence the check that no such
    /// directory exists.
    /// </summary>
    [Fact]
    public async Task A_folder_that_would_leave_the_data_folder_fails_the_pack_before_any_request()
    {
        var escaping = new LanguagePack("../outside", "../outside", ["1.png"]);

        var fault = await Assert.ThrowsAsync<IOException>(() => Downloader().DownloadAsync(escaping));

        Assert.EndsWith("the path leaves the data folder", fault.Message);
        Assert.Empty(_storage.Requests);
        Assert.False(Directory.Exists(Path.Combine(_folders.Root, "outside")));
    }

    /// <summary>Publishes a manifest of the pack's objects as they are now, at <paramref name="version"/>.</summary>
    private void PublishManifest(long version, Func<string, PackManifestEntry>? entryOf = null)
    {
        // Without entryOf the entries describe the stored bodies at the moment of the call.
        // Publish after changing a body for a manifest that agrees with it, or before for one that
        // does not.
        var files = French.Files.ToDictionary(f => f, f => entryOf?.Invoke(f) ?? EntryOf(_storage.Objects["Français/" + f]));
        _storage.Objects["Français/manifest.json"] = new PackManifest(version, files).ToJson();
    }

    /// <summary>
    /// Size in bytes and the SHA-256 as lowercase hex, the two values a fetched file is compared
    /// with.
    /// </summary>
    private static PackManifestEntry EntryOf(byte[] body) =>
        new(body.Length, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(body)));

    /// <summary>
    /// One run as at a program start: a new downloader that reads the manifest before it looks at
    /// the files.
    /// </summary>
    private Task Check() => Downloader().DownloadAsync(French, readManifest: true);

    [Fact]
    public async Task With_a_manifest_each_file_is_verified_and_the_manifest_is_kept_with_the_servers_validators()
    {
        PublishManifest(1);

        await Check();

        Assert.All(French.Files, f => Assert.Equal(_storage.Objects["Français/" + f], File.ReadAllBytes(Local("Français/" + f))));
        var kept = PackManifest.Parse(File.ReadAllBytes(Local("Français/manifest.json")));
        Assert.Equal(1, kept.Version);
        // The published JSON is built from a version and files alone, so the ETag must have been
        // added from the server's answer when the manifest was kept.
        Assert.NotNull(kept.ETag);
        // New files gather in the update folder until the pack is whole; it is removed once they
        // have been moved into place.
        Assert.False(Directory.Exists(Local("Français/" + PackDownloader.UpdateFolder)));

        // The next start sends the validators; the server says nothing changed, and nothing is fetched.
        var fetched = _storage.Requests.Count;
        await Check();
        Assert.Equal(fetched, _storage.Requests.Count);
        Assert.Equal(kept.ETag, _storage.Reads.Last().ETag);
        Assert.Contains(_log.Lines, l => l.Text.Contains("not modified (version 1)", StringComparison.Ordinal));
    }

    /// <summary>
    /// The manifest on the server is unchanged, so only a comparison of the files on disk with
    /// their entries can find the damage.
    /// </summary>
    [Fact]
    public async Task A_file_emptied_or_cut_short_since_it_was_fetched_is_fetched_again()
    {
        PublishManifest(1);
        await Check();
        File.WriteAllBytes(Local("Français/1.ogg"), []);
        // One byte of four: the file exists and is not empty, so a test for presence alone would
        // let it pass.
        File.WriteAllBytes(Local("Français/2.jpg"), _storage.Objects["Français/2.jpg"][..1]);
        var fetched = _storage.Requests.Count;

        await Check();

        Assert.Equal(["Français/1.ogg", "Français/2.jpg"], _storage.Requests.Skip(fetched).Where(r => !r.EndsWith("manifest.json", StringComparison.Ordinal)));
        Assert.All(French.Files, f => Assert.Equal(_storage.Objects["Français/" + f], File.ReadAllBytes(Local("Français/" + f))));
    }

    /// <summary>A folder where a file (or the kept manifest) belongs failed every run at its rename into place, so the pack never came.</summary>
    [Theory]
    [InlineData("2.ogg", false)]
    [InlineData("2.ogg", true)]
    [InlineData("manifest.json", true)]
    public async Task A_folder_where_a_file_belongs_is_moved_aside_whole_with_a_line_and_the_file_comes(string file, bool manifest)
    {
        if (manifest) PublishManifest(1);
        // The folder takes the path of a file. The note inside shows later that the folder was
        // moved with its contents.
        var folder = Directory.CreateDirectory(Local("Français/" + file)).FullName;
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "the reader's");

        await Downloader().DownloadAsync(French, readManifest: manifest);

        Assert.All(French.Files, f => Assert.Equal(_storage.Objects["Français/" + f], File.ReadAllBytes(Local("Français/" + f))));
        if (manifest) Assert.Equal(1, PackManifest.Parse(File.ReadAllBytes(Local("Français/manifest.json"))).Version);
        Assert.Equal("the reader's", File.ReadAllText(Local($"Français/{file}.bad/notes.txt")));
        // The line names the full path of what stood in the way but just the short new name, and
        // it must appear once.
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Text == $"a folder stood where the file {folder} belongs: moved aside as {file}.bad");
    }

    /// <summary>A file where the pack's folder (or the packs folder) belongs failed every run as a disk that cannot be written.</summary>
    [Theory]
    [InlineData("packs")]
    [InlineData("packs/Français")]
    public async Task A_file_where_a_packs_folder_belongs_is_moved_aside_with_a_line_and_the_pack_comes(string folder)
    {
        var file = Local(folder);
        // Writing a file does not create its parent, and in the deeper case "packs" does not exist
        // yet.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "the reader's");
        // Two levels deep, so that either the pack's folder or the one above it can be blocked.
        // The objects still come from "Français/" in the storage.
        var inPacks = French with { LocalFolder = "packs/Français" };

        await Downloader().DownloadAsync(inPacks);

        Assert.All(French.Files, f => Assert.Equal(_storage.Objects["Français/" + f], File.ReadAllBytes(Local("packs/Français/" + f))));
        Assert.Equal("the reader's", File.ReadAllText(file + ".bad"));
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Text == $"a file stood where the folder {file} belongs: moved aside as {Path.GetFileName(file)}.bad");
    }

    /// <summary>
    /// The two cases reach different checks: two bytes against four fails on the size, while four
    /// other bytes pass that and fail on the hash.
    /// </summary>
    [Theory]
    [InlineData("a body cut short", 2)]
    [InlineData("other bytes of the same length", 4)]
    public async Task A_file_unlike_its_manifest_entry_is_refused_with_one_line_kept_nowhere_and_fetched_again_on_retry(string fault, int length)
    {
        var good = _storage.Objects["Français/2.jpg"];
        // The manifest is made from the good body before the body is swapped, so it describes
        // something the storage no longer sends.
        PublishManifest(1);
        _storage.Objects["Français/2.jpg"] = fault == "a body cut short" ? good[..length] : [9, 9, 9, 9];

        var refused = await Assert.ThrowsAsync<PackFileDamagedException>(Check);

        Assert.Contains("2.jpg refused: ", refused.Message);
        Assert.Contains(length == 2 ? "it is 2 bytes, the manifest says 4" : "its SHA-256 is ", refused.Message);
        Assert.False(File.Exists(Local("Français/2.jpg")));
        Assert.False(File.Exists(Local("Français/" + PackDownloader.UpdateFolder + "/2.jpg")));
        // No manifest is kept for a pack that is not whole; otherwise the next run could take it
        // for complete.
        Assert.False(File.Exists(Local("Français/manifest.json")));

        // The manifest needs no new publishing, because it has described this good body all along.
        _storage.Objects["Français/2.jpg"] = good;
        await Check();
        Assert.Equal(good, File.ReadAllBytes(Local("Français/2.jpg")));
        // The files fetched before the refusal waited whole beside the pack and were not fetched again.
        Assert.Equal(["1.jpg", "1.ogg", "2.jpg", "2.jpg", "2.ogg"], _storage.Requests.Select(r => r.Split('/')[1]));
    }

    /// <summary>
    /// The gate stops the update in the middle of its one download, and the old file and the old
    /// manifest are read in that moment.
    /// </summary>
    [Fact]
    public async Task A_new_version_fetches_only_what_changed_and_the_old_files_serve_until_the_new_ones_are_whole()
    {
        PublishManifest(1);
        await Check();
        var before = _storage.Requests.Count;
        _storage.Objects["Français/1.ogg"] = [42, 42, 42, 42, 42];
        // Published after the new body is set, so the entry for 1.ogg holds its new size of five
        // bytes and its new hash, while the other three entries stay as they were.
        PublishManifest(2);
        _storage.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        var update = Check();
        while (_storage.Requests.Count == before) await Task.Delay(1);
        var oldFile = File.ReadAllBytes(Local("Français/1.ogg"));
        var oldVersion = PackManifest.Parse(File.ReadAllBytes(Local("Français/manifest.json"))).Version;
        // The files are read before this point, while the download is held. The gate must open
        // before the await, or the update would never end.
        _storage.Gate.SetResult();
        await update;

        Assert.Equal([1, 4, 5, 6], oldFile);
        Assert.Equal(1, oldVersion);
        // One request for four files: the other three still match their entries in version 2.
        Assert.Equal(["Français/1.ogg"], _storage.Requests.Skip(before));
        Assert.Equal([42, 42, 42, 42, 42], File.ReadAllBytes(Local("Français/1.ogg")));
        Assert.Equal(2, PackManifest.Parse(File.ReadAllBytes(Local("Français/manifest.json"))).Version);
        Assert.Contains("pack version 2 in place: 1.ogg", _log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// Sets up the state by hand: 1.ogg already has its new body in the pack, and 2.ogg still waits
    /// in the update folder beside the version 2 manifest.
    /// </summary>
    [Fact]
    public async Task An_update_killed_while_moving_into_place_is_finished_at_the_next_start()
    {
        PublishManifest(1);
        await Check();
        // As a run killed after the update's manifest was written, with one of two files moved.
        var update = Local("Français/" + PackDownloader.UpdateFolder);
        Directory.CreateDirectory(update);
        File.WriteAllBytes(Path.Combine(update, "2.ogg"), [8, 8]);
        File.WriteAllBytes(Local("Français/1.ogg"), [7, 7]);
        var files = French.Files.ToDictionary(f => f, f => EntryOf(File.ReadAllBytes(Local("Français/" + f))));
        // The line above hashed the old 2.ogg in the pack folder, so its entry is replaced by that
        // of the waiting body.
        files["2.ogg"] = EntryOf([8, 8]);
        File.WriteAllBytes(Path.Combine(update, PackManifest.FileName), new PackManifest(2, files).ToJson());
        _storage.Objects["Français/1.ogg"] = [7, 7];
        _storage.Objects["Français/2.ogg"] = [8, 8];
        // The server offers the same version 2, so everything needed is on disk already and the
        // count of requests must not grow.
        PublishManifest(2);
        var before = _storage.Requests.Count;

        await Check();

        Assert.Equal([8, 8], File.ReadAllBytes(Local("Français/2.ogg")));
        Assert.False(Directory.Exists(update));
        Assert.Equal(before, _storage.Requests.Count);
        Assert.Contains(_log.Lines, l => l.Text.Contains("left half way was finished", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three ways to be unreadable: no JSON at all, a version that is not a number, and a hash that
    /// is not a SHA-256. Each is logged as an error, and the pack is then fetched as if there were
    /// no manifest.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"version":"two","files":{}}""")]
    [InlineData("""{"version":2,"files":{"1.jpg":{"size":4,"sha256":"zz"}}}""")]
    public async Task A_manifest_that_cannot_be_read_is_a_line_and_the_pack_comes_as_without_one(string manifest)
    {
        _storage.Objects["Français/manifest.json"] = System.Text.Encoding.UTF8.GetBytes(manifest);

        await Check();

        Assert.All(French.Files, f => Assert.True(File.Exists(Local("Français/" + f))));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("manifest.json not used: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Optional files exist in the storage from the start, yet without a manifest nothing says so,
    /// and asking would risk a failure for a pack that has none.
    /// </summary>
    [Fact]
    public async Task Captions_come_when_the_manifest_lists_them_and_are_never_asked_for_without_one()
    {
        var withCaptions = French with { Optional = ["1.txt", "2.txt"] };
        _storage.Objects["Français/1.txt"] = "Bonjour."u8.ToArray();
        _storage.Objects["Français/2.txt"] = "Au revoir."u8.ToArray();
        await Downloader().DownloadAsync(withCaptions, readManifest: true);
        Assert.DoesNotContain(_storage.Requests, r => r.EndsWith(".txt", StringComparison.Ordinal));

        // Lists 1.txt but not 2.txt, although both can be fetched, so the second run shows that
        // the manifest decides and not the pack's own Optional list.
        var files = French.Files.Append("1.txt").ToDictionary(f => f, f => EntryOf(_storage.Objects["Français/" + f]));
        _storage.Objects["Français/manifest.json"] = new PackManifest(1, files).ToJson();
        await Downloader().DownloadAsync(withCaptions, readManifest: true);

        Assert.Equal("Bonjour."u8.ToArray(), File.ReadAllBytes(Local("Français/1.txt")));
        Assert.Equal(["Français/1.txt"], _storage.Requests.Where(r => r.EndsWith(".txt", StringComparison.Ordinal)));
    }

    /// <summary>
    /// xUnit calls this after each test, so the temporary folders last for one test.
    /// </summary>
    public void Dispose() => _folders.Dispose();
}
