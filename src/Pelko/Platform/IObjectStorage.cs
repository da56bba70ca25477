namespace Pelko.Platform;

/// <summary>Reads objects from a storage bucket addressed by URL.</summary>
public interface IObjectStorage
{
    /// <summary>A reference to the root of the bucket at <paramref name="bucketUrl"/>. Does no I/O; callable from any thread.</summary>
    /// <exception cref="ArgumentException">The URL is not absolute or not of a supported scheme.</exception>
    IStorageReference GetReferenceFromUrl(string bucketUrl);
}
