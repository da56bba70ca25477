using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace Pelko.Book;

/// <summary>
/// A pack's manifest, "manifest.json" beside its files in the bucket: a version and each file's size and SHA-256.
/// The app verifies every file it downloads against it and, when the version changes, fetches the files whose
/// entries changed. The copy kept in the pack's folder also holds the server's validators for the next read.
/// </summary>
/// <remarks>
/// <code>{ "version": 2, "files": { "1.png": { "size": 61524, "sha256": "3f…" }, … } }</code>
/// Other members are ignored.
/// </remarks>
public sealed record PackManifest(long Version, IReadOnlyDictionary<string, PackManifestEntry> Files)
{
    public const string FileName = "manifest.json";

    /// <summary>A larger manifest is refused: twenty entries take a few kilobytes.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>The server's <c>ETag</c> of the manifest this was read from; kept with the local copy for the next read.</summary>
    public string? ETag { get; init; }

    /// <summary>The server's <c>Last-Modified</c> of that manifest.</summary>
    public string? LastModified { get; init; }

    /// <exception cref="FormatException">Not a manifest; the message says why.</exception>
    public static PackManifest Parse(ReadOnlySpan<byte> utf8)
    {
        try
        {
            using var document = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a JSON object");
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt64(out var number))
                throw new FormatException("it has no whole-number \"version\"");
            if (!root.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Object)
                throw new FormatException("it has no \"files\" object");
            var entries = new Dictionary<string, PackManifestEntry>(StringComparer.Ordinal);
            foreach (var file in files.EnumerateObject())
            {
                if (file.Value.ValueKind != JsonValueKind.Object
                    || !file.Value.TryGetProperty("size", out var size) || size.ValueKind != JsonValueKind.Number || !size.TryGetInt64(out var bytes) || bytes < 0
                    || !file.Value.TryGetProperty("sha256", out var sha) || sha.ValueKind != JsonValueKind.String
                    || sha.GetString() is not { Length: 64 } hex || !hex.All(char.IsAsciiHexDigit))
                    throw new FormatException($"the entry of \"{file.Name}\" is not a size and a SHA-256 of 64 hexadecimal digits");
                entries[file.Name] = new PackManifestEntry(bytes, hex.ToLowerInvariant());
            }
            var etag = root.TryGetProperty("etag", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            var modified = root.TryGetProperty("lastModified", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() : null;
            return new PackManifest(number, entries) { ETag = etag, LastModified = modified };
        }
        catch (JsonException e)
        {
            throw new FormatException($"it is not JSON ({e.Message})", e);
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException($"it holds text that is not UTF-8 ({e.Message})", e);
        }
    }

    /// <summary>The manifest as JSON, with its validators when it has them, files in name order.</summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            if (ETag is { } etag) json.WriteString("etag", etag);
            if (LastModified is { } modified) json.WriteString("lastModified", modified);
            json.WriteStartObject("files");
            foreach (var (name, entry) in Files.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(name);
                json.WriteNumber("size", entry.Size);
                json.WriteString("sha256", entry.Sha256);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The size and SHA-256 of the file at <paramref name="path"/>.</summary>
    public static PackManifestEntry EntryOf(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 20, FileOptions.SequentialScan);
        var hash = SHA256.HashData(file);
        return new PackManifestEntry(file.Length, Convert.ToHexStringLower(hash));
    }

    /// <summary>A line saying how <paramref name="actual"/> differs from <paramref name="expected"/>, or null when it does not.</summary>
    public static string? Mismatch(PackManifestEntry expected, PackManifestEntry actual) =>
        expected.Size != actual.Size
            ? string.Create(CultureInfo.InvariantCulture, $"it is {actual.Size} bytes, the manifest says {expected.Size}")
            : expected.Sha256 != actual.Sha256
                ? $"its SHA-256 is {actual.Sha256}, the manifest says {expected.Sha256}"
                : null;
}
