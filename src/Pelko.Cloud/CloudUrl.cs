using System.Net.Http.Headers;
using System.Text;
using Pelko.Platform;

namespace Pelko.Cloud;

/// <summary>Parsing, checking and displaying the service addresses the clients accept: http, https and file URLs.</summary>
internal static class CloudUrl
{
    /// <summary>Checks that <paramref name="text"/> is an absolute URL with an explicit supported scheme.</summary>
    public static RemoteConfigDependencyStatus Check(string? text, out Uri? uri)
    {
        uri = null;
        // A bare path also parses as a file URI on Unix; an address must say its scheme.
        if (string.IsNullOrWhiteSpace(text)
            || !Uri.TryCreate(text, UriKind.Absolute, out var parsed)
            || !text.StartsWith(parsed.Scheme + ":", StringComparison.OrdinalIgnoreCase))
            return RemoteConfigDependencyStatus.UnavailableMalformedUrl;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeFile)
            return RemoteConfigDependencyStatus.UnavailableUnsupportedScheme;
        if (parsed.IsFile ? parsed.IsUnc : string.IsNullOrEmpty(parsed.Host))
            return RemoteConfigDependencyStatus.UnavailableMalformedUrl;
        uri = parsed;
        return RemoteConfigDependencyStatus.Available;
    }

    /// <summary>Parses an address the caller has to get right, naming the parameter in the exception.</summary>
    public static Uri Parse(string text, string paramName)
    {
        var status = Check(text, out var uri);
        return status == RemoteConfigDependencyStatus.Available
            ? uri!
            : throw new ArgumentException(
                status == RemoteConfigDependencyStatus.UnavailableUnsupportedScheme
                    ? "Only http, https and file URLs are supported."
                    : "Not an absolute http, https or file URL.",
                paramName);
    }

    /// <summary>The URL without user information, query or fragment, safe to show in log lines.</summary>
    public static string Display(Uri uri) => uri.IsFile
        ? "file://" + uri.AbsolutePath
        : uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    /// <summary>Basic credentials from the URL's user information, which HTTP clients do not send on their own.</summary>
    public static AuthenticationHeaderValue? BasicAuthorization(Uri uri)
    {
        if (string.IsNullOrEmpty(uri.UserInfo))
            return null;
        var userInfo = Uri.UnescapeDataString(uri.UserInfo);
        return new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(userInfo)));
    }
}
