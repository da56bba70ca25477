using Pelko.Platform;

namespace Pelko.Cloud;

/// <summary>A bucket root or an object path below it; the segments are kept unescaped and escaped only into the URL.</summary>
internal sealed class StorageReference : IStorageReference
{
    private readonly ObjectStorageClient _client;
    private readonly string[] _segments;

    public StorageReference(ObjectStorageClient client, Uri bucket, string[] segments)
    {
        _client = client;
        Bucket = bucket;
        _segments = segments;
        RequestUri = bucket.IsFile ? null : BuildHttpUri(bucket, segments);
        DisplayUrl = RequestUri is null
            ? CloudUrl.Display(bucket).TrimEnd('/') + string.Concat(segments.Select(s => "/" + Uri.EscapeDataString(s)))
            : CloudUrl.Display(RequestUri);
    }

    public Uri Bucket { get; }

    /// <summary>For an http(s) bucket, the object's URL with its credentials and query, for requests.</summary>
    public Uri? RequestUri { get; }

    public string DisplayUrl { get; }

    /// <summary>For a file bucket, the object's path on disk.</summary>
    public string LocalPath => Path.Combine([Bucket.LocalPath, .. _segments]);

    public IStorageReference Child(string pathSegment)
    {
        CheckSegment(pathSegment);
        return new StorageReference(_client, Bucket, [.. _segments, pathSegment]);
    }

    public Task DownloadToFileAsync(string localPath, Action<StorageDownloadProgress>? progress = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(localPath);
        return _client.DownloadAsync(this, localPath, progress, cancellationToken);
    }

    public Task<StorageRead> ReadAsync(StorageValidators known, long maxBytes, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(known);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        return _client.ReadAsync(this, known, maxBytes, cancellationToken);
    }

    public override string ToString() => DisplayUrl;

    private static void CheckSegment(string segment)
    {
        ArgumentNullException.ThrowIfNull(segment);
        // A segment names one level; anything that could climb out of the bucket or split into two levels is refused.
        if (segment.Length == 0 || segment == "." || segment == ".."
            || segment.Contains('/') || segment.Contains('\\') || segment.Any(char.IsControl))
            throw new ArgumentException($"Not a single path segment: \"{segment.ReplaceLineEndings(" ")}\".", nameof(segment));
    }

    private static Uri BuildHttpUri(Uri bucket, string[] segments)
    {
        var path = bucket.GetComponents(UriComponents.Path | UriComponents.KeepDelimiter, UriFormat.UriEscaped);
        if (segments.Length > 0)
            path = path.TrimEnd('/') + string.Concat(segments.Select(s => "/" + Uri.EscapeDataString(s)));
        var authority = bucket.GetComponents(UriComponents.Scheme | UriComponents.UserInfo | UriComponents.HostAndPort | UriComponents.KeepDelimiter, UriFormat.UriEscaped);
        return new Uri(authority + path + bucket.Query);
    }
}
