using Pelko.Platform;

namespace Pelko.Tests.Startup;

internal sealed class FakeUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    /// <summary>When set, every web address fails as if no browser were installed.</summary>
    public bool NoBrowser { get; set; }

    public UrlOpenResult Open(string url)
    {
        var web = url.StartsWith("http://", StringComparison.Ordinal) || url.StartsWith("https://", StringComparison.Ordinal);
        if (!web) return UrlOpenResult.NotAWebAddress;
        if (NoBrowser) return UrlOpenResult.NoBrowser;
        Opened.Add(url);
        return UrlOpenResult.Opened;
    }
}
