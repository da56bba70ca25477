/*
 * Records http and https URLs instead of opening them; others, including upper-case schemes,
 * return false unrecorded.
 */
using Pelko.Platform;

namespace Pelko.Tests.Startup;

internal sealed class FakeUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string url)
    {
        var web = url.StartsWith("http://", StringComparison.Ordinal) || url.StartsWith("https://", StringComparison.Ordinal);
        if (web) Opened.Add(url);
        return web;
    }
}
