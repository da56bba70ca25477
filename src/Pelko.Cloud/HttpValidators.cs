using System.Globalization;
using System.Net.Http.Headers;
using Pelko.Platform;

namespace Pelko.Cloud;

/// <summary>Conditional requests: the validators of a copy held sent as request headers, and those of a response read back.</summary>
internal static class HttpValidators
{
    /// <summary>
    /// Asks the server to answer 304 when the object is still the copy held. Where both are known the entity tag
    /// decides, as HTTP says; the date is for servers that give only it.
    /// </summary>
    public static void Apply(HttpRequestMessage request, StorageValidators known)
    {
        if (known.ETag is { } etag && EntityTagHeaderValue.TryParse(etag, out var tag))
            request.Headers.IfNoneMatch.Add(tag);
        else if (known.LastModified is { } modified
                 && DateTimeOffset.TryParse(modified, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var since))
            request.Headers.IfModifiedSince = since;
    }

    public static StorageValidators Of(HttpResponseMessage response) =>
        new(response.Headers.ETag?.ToString(), response.Content.Headers.LastModified?.ToString("R", CultureInfo.InvariantCulture));
}
