using Pelko.Engine.Core;
using Pelko.Platform;
using Pelko.Startup;

namespace Pelko.Tests.Startup;

/// <summary>The downloader on its own: a fake bucket, a temporary data folder, no world.</summary>
public sealed class PackDownloaderTests : IDisposable
{
    private static readonly LanguagePack French = new("Français", "Français", ["1.jpg", "1.ogg", "2.jpg", "2.ogg"]);

    private readonly TemporaryAppFolders _folders = new();
    private readonly FakeObjectStorage _storage = new();
    private readonly Log _log = new();

    public PackDownloaderTests() => _storage.AddPack("Français", "jpg");

    private PackDownloader Downloader() => new(_storage, FakeObjectStorage.BucketUrl, _folders.DataFolder, _log);

    private string Local(string relative) => Path.Combine(_folders.DataFolder, relative);

    /// <summary>Collects every report, in order; reports come from the storage client's threads.</summary>
    private sealed class Reports : IProgress<PackProgress>
    {
        public List<PackProgress> All { get; } = [];

        public void Report(PackProgress value)
        {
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
        // Each file: its start, half its bytes, all of them; then the end of the pack.
        Assert.Equal([0, 0, 0, 1, 1, 1, 2, 2, 2, 3, 3, 3, 4], reports.All.Select(r => r.FileIndex));
        Assert.Equal(new PackProgress(0, 4, 2, 4), reports.All[1]);
        Assert.Equal(new PackProgress(0, 4, 4, 4), reports.All[2]);
        Assert.Equal(new PackProgress(4, 4, 0, null), reports.All[^1]);
        Assert.Equal(4, _log.Lines.Count(l => l.Text == "File downloaded."));
    }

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

    [Fact]
    public async Task Cancelling_ends_the_task_cancelled_and_leaves_no_file_of_the_one_in_flight()
    {
        _storage.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var cancel = new CancellationTokenSource();
        var reports = new Reports();

        var task = Downloader().DownloadAsync(French, reports, cancel.Token);
        while (true)
        {
            lock (reports.All)
                if (reports.All.Any(r => r.BytesReceived > 0)) break;
            await Task.Delay(1);
        }
        cancel.Cancel();
        _storage.Gate.SetResult();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => task);
        Assert.True(task.IsCanceled);
        Assert.False(File.Exists(Local("Français/1.jpg")));
        Assert.Equal(["Français/1.jpg"], _storage.Requests);
    }

    [Fact]
    public async Task A_folder_that_would_leave_the_data_folder_fails_the_pack_before_any_request()
    {
        var escaping = new LanguagePack("../outside", "../outside", ["1.png"]);

        var fault = await Assert.ThrowsAsync<IOException>(() => Downloader().DownloadAsync(escaping));

        Assert.EndsWith("the path leaves the data folder", fault.Message);
        Assert.Empty(_storage.Requests);
        Assert.False(Directory.Exists(Path.Combine(_folders.Root, "outside")));
    }

    public void Dispose() => _folders.Dispose();
}
