/*
 * Checks that the manifest parser turns bad bytes into a FormatException whose message opens with
 * the reason. The theory hands each JSON text over as UTF-8, from a text that is no JSON at all
 * down to a single wrong entry.
 */
using System.Text;
using Pelko.Book;

namespace Pelko.Book.Tests;

public sealed class PackManifestTests
{
    /// <summary>
    /// Has the 64 hex digits of a SHA-256, so an entry that carries it can be refused for its size
    /// and not for its hash.
    /// </summary>
    private const string Sha = "8f7cd45936f89ec66edbd14d981be23551565d0cb9185202edbf8aeac0e375c7";

    /// <summary>Damaged manifests, as a kept copy or a publisher's file may be: each is a FormatException saying why, never another fault.</summary>
    [Theory]
    [InlineData("", "it is not JSON")]
    [InlineData("{ \"version\": 1, \"files\": {", "it is not JSON")]
    [InlineData("[1, 2]", "it is not a JSON object")]
    [InlineData("{ \"version\": \"one\", \"files\": {} }", "it has no whole-number \"version\"")]
    [InlineData("{ \"version\": 1e400, \"files\": {} }", "it has no whole-number \"version\"")]
    [InlineData("{ \"version\": 99999999999999999999999, \"files\": {} }", "it has no whole-number \"version\"")]
    [InlineData("{ \"version\": 1, \"files\": [] }", "it has no \"files\" object")]
    [InlineData("{ \"version\": 1, \"files\": { \"1.ogg\": { \"size\": \"big\", \"sha256\": \"" + Sha + "\" } } }", "the entry of \"1.ogg\" is not a size")]
    [InlineData("{ \"version\": 1, \"files\": { \"1.ogg\": { \"size\": 1e400, \"sha256\": \"" + Sha + "\" } } }", "the entry of \"1.ogg\" is not a size")]
    [InlineData("{ \"version\": 1, \"files\": { \"1.ogg\": { \"size\": -1, \"sha256\": \"" + Sha + "\" } } }", "the entry of \"1.ogg\" is not a size")]
    [InlineData("{ \"version\": 1, \"files\": { \"1.ogg\": [1, 2] } }", "the entry of \"1.ogg\" is not a size")]
    [InlineData("{ \"version\": 1, \"files\": { \"1.ogg\": { \"size\": 5, \"sha256\": 12 } } }", "the entry of \"1.ogg\" is not a size")]
    public void A_damaged_manifest_is_refused_with_the_reason(string json, string reason)
    {
        // Throws wants exactly FormatException: a JsonException or OverflowException let through
        // by the parser fails the case.
        var e = Assert.Throws<FormatException>(() => PackManifest.Parse(Encoding.UTF8.GetBytes(json)));
        // Compares the opening words, so the message may go on with details after the reason.
        Assert.StartsWith(reason, e.Message);
    }
}
