namespace Pelko.Platform;

/// <summary>A location in a storage bucket: the bucket root or an object below it. Immutable; usable from any thread.</summary>
public interface IStorageReference
{
    /// <summary>The reference's URL with its credentials and query left out, for log lines.</summary>
    string DisplayUrl { get; }

    /// <summary>
    /// The reference one level below this one, named <paramref name="pathSegment"/> (escaped in the URL as needed, so
    /// spaces and non-ASCII letters are fine). Does no I/O.
    /// </summary>
    /// <exception cref="ArgumentException">
    /// The segment is empty, ".", "..", or holds a path separator or a control character.
    /// </exception>
    IStorageReference Child(string pathSegment);

    /// <summary>
    /// Downloads the referenced object to <paramref name="localPath"/>, whose folder must exist. The body goes to a
    /// temporary file beside it, which is renamed into place only once the whole body has arrived, so a file at
    /// <paramref name="localPath"/> is always whole and a failed download leaves none there.
    /// </summary>
    /// <param name="localPath">Where the object lands; an existing file there is replaced on success.</param>
    /// <param name="progress">
    /// Called on the download's worker thread, in order, as bytes arrive: bytes so far and the total when known.
    /// It must be quick and must not touch main-thread state except through atomic writes; an exception it throws
    /// faults the download.
    /// </param>
    /// <param name="cancellationToken">Cancels the download; the task then ends cancelled.</param>
    /// <returns>
    /// A task that completes on a thread-pool thread (never on the caller's thread): completed once the file is in
    /// place, faulted with a <see cref="StorageDownloadException"/> saying what went wrong, or cancelled.
    /// </returns>
    Task DownloadToFileAsync(
        string localPath,
        Action<StorageDownloadProgress>? progress = null,
        CancellationToken cancellationToken = default);

    /// <summary>
    /// Reads a small object (a manifest) into memory. With <paramref name="known"/> validators from an earlier read,
    /// an http(s) server may answer that it has not changed, and the result then has no body.
    /// </summary>
    /// <param name="known">Validators of the copy the caller holds, or <see cref="StorageValidators.None"/>.</param>
    /// <param name="maxBytes">A larger object is refused.</param>
    /// <param name="cancellationToken">Cancels the read; the task then ends cancelled.</param>
    /// <returns>
    /// A task that completes on a thread-pool thread, or faults with a <see cref="StorageDownloadException"/>
    /// (<see cref="StorageFailure.NotFound"/> or HTTP 404 when there is no such object).
    /// </returns>
    Task<StorageRead> ReadAsync(StorageValidators known, long maxBytes, CancellationToken cancellationToken = default);
}
