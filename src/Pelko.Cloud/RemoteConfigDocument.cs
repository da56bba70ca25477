using System.Text.Json;
using System.Text.Unicode;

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
        // The JSON reader takes bytes that are not UTF-8 inside a string and fails only when the string is read.
        if (!Utf8.IsValid(utf8)) throw new FormatException("not UTF-8 text");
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
                var name = Text(() => parameter.Name, "a parameter's name");
                if (parameter.Value.ValueKind == JsonValueKind.Null)
                    throw new FormatException($"parameter \"{name}\" is null");
                values[name] = parameter.Value.ValueKind == JsonValueKind.String
                    ? Text(() => parameter.Value.GetString()!, $"parameter \"{name}\"")
                    : parameter.Value.GetRawText();
            }
            return values;
        }
    }

    /// <summary>A name or string of the document; one holding an escape that is no character ("\ud800") is refused.</summary>
    private static string Text(Func<string> read, string what)
    {
        try { return read(); }
        catch (InvalidOperationException) { throw new FormatException($"{what} is not text: it holds an escape that is no character"); }
    }
}
