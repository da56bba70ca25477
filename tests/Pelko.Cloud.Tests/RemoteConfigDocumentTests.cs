/*
 * Checks that RemoteConfigDocument.Parse answers bad bytes with a FormatException and no other
 * exception. Two tests pin the message for known faults, and a third sends seeded mutations
 * through Parse and then LanguageCatalog.Read.
 */
using Pelko.Cloud;
using Pelko.Startup;

namespace Pelko.Cloud.Tests;

public sealed class RemoteConfigDocumentTests
{
    /// <summary>
    /// The byte 0xFF occurs nowhere in UTF-8. 0xC3 opens a two-byte character, but a quote follows
    /// it, here inside a property name instead of a value.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'p', (byte)'"', (byte)':', (byte)'"', 0xFF, (byte)'"', (byte)'}' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'p', (byte)'a', (byte)'r', (byte)'a', (byte)'m', (byte)'e', (byte)'t', (byte)'e', (byte)'r', (byte)'s', (byte)'"', (byte)':', (byte)'{', (byte)'"', 0xC3, (byte)'"', (byte)':', (byte)'"', (byte)'x', (byte)'"', (byte)'}', (byte)'}' })]
    public void ADocumentThatIsNotUtf8TextIsRefused(byte[] bytes) =>
        Assert.Equal("not UTF-8 text", Assert.Throws<FormatException>(() => RemoteConfigDocument.Parse(bytes)).Message);

    [Fact]
    public void AStringEscapeThatIsNoCharacterIsRefused() =>
        Assert.StartsWith("parameter \"languages\" is not text", Assert.Throws<FormatException>(() => RemoteConfigDocument.Parse("""{ "parameters": { "languages": "[[\"\ud800\", \"png\"]]" } }"""u8)).Message);

    /// <summary>The shipped document damaged a few hundred ways, read as the app reads it: the document, then its language list.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ADamagedDocumentGivesItsValuesOrARefusalAndItsListEntriesOrProblems(int seed)
    {
        var shipped = File.ReadAllBytes(Path.Combine(RepositoryContent.Folder, "remote-config.json"));
        foreach (var (number, bytes) in Mutations.Of(shipped, 300, seed))
        {
            try
            {
                var values = RemoteConfigDocument.Parse(bytes);
                if (values.TryGetValue("languages", out var languages)) new LanguageCatalog().Read(languages);
            }
            catch (FormatException)
            {
            }
            catch (Exception e)
            {
                // Only FormatException counts as a refusal; the copy number and seed tell which
                // mutation to replay.
                Assert.Fail($"copy {number} of remote-config.json (seed {seed}): {e}");
            }
        }
    }
}
