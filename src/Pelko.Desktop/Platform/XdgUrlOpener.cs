using Pelko.Platform;

namespace Pelko.Desktop.Platform;

/// <summary>
/// Opens web pages with the desktop's default browser through <c>xdg-open</c>. Only absolute http and https
/// addresses are handed on, as one argument of a directly started process, never through a shell. What xdg-open
/// says stays off the console; when it finds no browser after all, its exit is an error line in the log.
/// </summary>
public sealed class XdgUrlOpener(ExternalPrograms programs) : IUrlOpener
{
    public UrlOpenResult Open(string url)
    {
        if (!IsWebAddress(url, out var uri)) return UrlOpenResult.NotAWebAddress;
        if (programs.Find("xdg-open") is not { } opener) return UrlOpenResult.NoBrowser;
        // The normalised form starts with the scheme, so it can never be read as an option.
        return programs.Start(opener, [uri.AbsoluteUri], null, out _) ? UrlOpenResult.Opened : UrlOpenResult.NoBrowser;
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }
}
