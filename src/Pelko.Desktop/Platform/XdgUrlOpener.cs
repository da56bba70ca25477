using System.ComponentModel;
using System.Diagnostics;
using Pelko.Platform;

namespace Pelko.Desktop.Platform;

/// <summary>
/// Opens web pages with the desktop's default browser through <c>xdg-open</c>. Only absolute http and https
/// addresses are handed on, as one argument of a directly started process, never through a shell.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public UrlOpenResult Open(string url)
    {
        if (!IsWebAddress(url, out var uri)) return UrlOpenResult.NotAWebAddress;
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        // The normalised form starts with the scheme, so it can never be read as an option.
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is null ? UrlOpenResult.NoBrowser : UrlOpenResult.Opened;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            // No xdg-open on the path, or it cannot be run.
            return UrlOpenResult.NoBrowser;
        }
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
