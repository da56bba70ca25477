using System.Collections.Concurrent;
using Pelko.Platform;

namespace Pelko.Tests.Startup;

/// <summary>
/// A bucket in memory. Downloads run on pool threads like the real client's, report half the body then all of
/// it, and write the file only on success; a test can fail an object or hold every download at a gate.
/// </summary>
internal sealed class FakeObjectStorage : IObjectStorage
{
    public const string BucketUrl = "http://bucket.test/packs";

    /// <summary>Objects by path below the bucket, such as "Français/1.jpg" or "a.mp4".</summary>
    public ConcurrentDictionary<string, byte[]> Objects { get; } = new(StringComparer.Ordinal);

    /// <summary>Paths whose download fails with a server error.</summary>
    public ConcurrentDictionary<string, bool> Failing { get; } = new(StringComparer.Ordinal);

    /// <summary>Paths of the downloads asked for, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Paths of the small reads (manifests) asked for, in order, with the entity tag sent.</summary>
    public ConcurrentQueue<(string Path, string? ETag)> Reads { get; } = new();

    /// <summary>When set, every download waits for it after reporting its first half.</summary>
    public TaskCompletionSource? Gate { get; set; }

    public IStorageReference GetReferenceFromUrl(string bucketUrl)
    {
        Assert.Equal(BucketUrl, bucketUrl);
        return new Reference(this, []);
    }

    public void AddPack(string folder, string extension)
    {
        for (var i = 1; i <= 10; i++)
        {
            Objects[$"{folder}/{i}.{extension}"] = [(byte)i, 1, 2, 3];
            Objects[$"{folder}/{i}.ogg"] = [(byte)i, 4, 5, 6];
        }
    }

    public void AddSignVideos()
    {
        foreach (var name in SignVideos) Objects[name] = [7, 7, 7, 7];
    }

    public static readonly string[] SignVideos = ["1.mp4", "2.mp4", "3.mp4", "4.mp4", "5.mp4", "6.mp4", "7.mp4", "8.mp4", "9.mp4", "a.mp4"];

    private sealed class Reference(FakeObjectStorage storage, string[] segments) : IStorageReference
    {
        public string DisplayUrl => BucketUrl + "/" + string.Join("/", segments);

        public IStorageReference Child(string pathSegment)
        {
            if (pathSegment.Length == 0 || pathSegment is "." or ".." || pathSegment.Contains('/') || pathSegment.Contains('\\') || pathSegment.Any(char.IsControl))
                throw new ArgumentException($"unsafe path segment '{pathSegment}'", nameof(pathSegment));
            return new Reference(storage, [.. segments, pathSegment]);
        }

        /// <summary>Answers "not modified" when the entity tag sent is the one the body has (a digest of it).</summary>
        public Task<StorageRead> ReadAsync(StorageValidators known, long maxBytes, CancellationToken cancellationToken = default)
        {
            var key = string.Join("/", segments);
            storage.Reads.Enqueue((key, known.ETag));
            return Task.Run(() =>
            {
                if (!storage.Objects.TryGetValue(key, out var body))
                    throw new StorageDownloadException(StorageFailure.HttpStatus, DisplayUrl, "the server answered 404", 404);
                var etag = $"\"{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(body))[..16]}\"";
                return known.ETag == etag ? new StorageRead(null, known) : new StorageRead(body, new StorageValidators(etag, null));
            }, cancellationToken);
        }

        public Task DownloadToFileAsync(string localPath, Action<StorageDownloadProgress>? progress = null, CancellationToken cancellationToken = default)
        {
            var key = string.Join("/", segments);
            storage.Requests.Enqueue(key);
            var gate = storage.Gate;
            return Task.Run(async () =>
            {
                storage.Objects.TryGetValue(key, out var body);
                var total = body?.Length ?? 4;
                progress?.Invoke(new StorageDownloadProgress(total / 2, total));
                if (gate is not null) await gate.Task.WaitAsync(cancellationToken);
                cancellationToken.ThrowIfCancellationRequested();
                if (storage.Failing.ContainsKey(key))
                    throw new StorageDownloadException(StorageFailure.HttpStatus, DisplayUrl, "the server answered 500", 500);
                if (body is null)
                    throw new StorageDownloadException(StorageFailure.HttpStatus, DisplayUrl, "the server answered 404", 404);
                Assert.True(Directory.Exists(Path.GetDirectoryName(localPath)), "the download's folder must exist");
                await File.WriteAllBytesAsync(localPath, body);
                progress?.Invoke(new StorageDownloadProgress(total, total));
            });
        }
    }
}
