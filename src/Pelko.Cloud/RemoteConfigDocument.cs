using System.Text.Json;

namespace Pelko.Cloud;

/// <summary>
/// The configuration document: a JSON object whose "parameters" object maps each key to its value. Values are strings;
/// a value of another JSON kind is taken as its JSON text. Other top-level members are ignored.
/// </summary>
internal static class RemoteConfigDocument
{
    /// <summary>Documents larger than this are refused rather than read into memory.</summary>
    public const int MaxBytes = 1024 * 1024;

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <exception cref="FormatException">The bytes are not such a document; the message says what is wrong.</exception>
    public static Dictionary<string, string> Parse(ReadOnlySpan<byte> utf8)
    {
        // Editors on some systems save UTF-8 with a byte order mark; the text after it is the document.
        if (utf8.StartsWith(Utf8ByteOrderMark)) utf8 = utf8[Utf8ByteOrderMark.Length..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"not JSON ({e.Message})", e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("the document is not a JSON object");
            if (!document.RootElement.TryGetProperty("parameters", out var parameters) || parameters.ValueKind != JsonValueKind.Object)
                throw new FormatException("the document has no \"parameters\" object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var parameter in parameters.EnumerateObject())
            {
                if (parameter.Value.ValueKind == JsonValueKind.Null)
                    throw new FormatException($"parameter \"{parameter.Name}\" is null");
                values[parameter.Name] = parameter.Value.ValueKind == JsonValueKind.String
                    ? parameter.Value.GetString()!
                    : parameter.Value.GetRawText();
            }
            return values;
        }
    }
}
