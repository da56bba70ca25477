using System.Numerics;
using System.Text.Json;

namespace Pelko.Engine.Assets;

/// <summary>
/// A shader and the values it draws with: named floats, vectors (two to four numbers) and textures. Renderers that
/// carry a material draw through its shader; the shader also reads the world's <see cref="Rendering.ShaderGlobals"/>.
/// Loaded from a JSON file (docs/engine.md, Materials) and shared by everything that names that file, so a value set
/// on it shows on all of them.
/// </summary>
public sealed class Material : Asset
{
    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, float[]> _vectors = [];
    private readonly Dictionary<string, Texture> _textures = [];

    public Material(Shader shader) => Shader = shader;

    public Shader Shader { get; }

    public MaterialBlend Blend { get; set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>Each value has two, three or four numbers, and the shader declares it as a vector of that size.</summary>
    public IReadOnlyDictionary<string, float[]> Vectors => _vectors;

    public IReadOnlyDictionary<string, Texture> Textures => _textures;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetVector(string name, Vector2 value) => _vectors[name] = [value.X, value.Y];

    public void SetVector(string name, Vector3 value) => _vectors[name] = [value.X, value.Y, value.Z];

    public void SetVector(string name, Vector4 value) => _vectors[name] = [value.X, value.Y, value.Z, value.W];

    public void SetTexture(string name, Texture texture) => _textures[name] = texture;

    /// <summary>
    /// Reads a material file; its shader and textures are content paths loaded through <paramref name="content"/>.
    /// Throws <see cref="InvalidDataException"/> saying which entry is wrong, or <see cref="FileNotFoundException"/>.
    /// </summary>
    public static Material Load(string fullPath, ContentStore content)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(fullPath),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON at line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("a material file is a JSON object");
            foreach (var entry in root.EnumerateObject())
                if (entry.Name is not ("shader" or "blend" or "floats" or "vectors" or "textures"))
                    throw new InvalidDataException($"unknown entry \"{entry.Name}\" (a material has shader, blend, floats, vectors, textures)");
            if (!root.TryGetProperty("shader", out var shaderPath) || shaderPath.ValueKind != JsonValueKind.String)
                throw new InvalidDataException("\"shader\" must be the content path of a shader file");
            var material = new Material(LoadPart<Shader>(content, shaderPath.GetString()!, "shader"))
            {
                Name = Path.GetFileNameWithoutExtension(fullPath),
                FilePath = fullPath,
            };
            if (root.TryGetProperty("blend", out var blend))
                material.Blend = blend.ValueKind == JsonValueKind.String && Enum.TryParse<MaterialBlend>(blend.GetString(), out var b) && Enum.IsDefined(b)
                    ? b
                    : throw new InvalidDataException($"\"blend\" must be one of {string.Join(", ", Enum.GetNames<MaterialBlend>())}");
            foreach (var (name, value) in Entries(root, "floats"))
                material._floats[name] = value.ValueKind == JsonValueKind.Number ? value.GetSingle() : throw new InvalidDataException($"floats.{name} must be a number");
            foreach (var (name, value) in Entries(root, "vectors"))
                material._vectors[name] = Vector(value) ?? throw new InvalidDataException($"vectors.{name} must be a list of two to four numbers");
            foreach (var (name, value) in Entries(root, "textures"))
                material._textures[name] = value.ValueKind == JsonValueKind.String
                    ? LoadPart<Texture>(content, value.GetString()!, $"textures.{name}")
                    : throw new InvalidDataException($"textures.{name} must be the content path of a picture");
            return material;
        }
    }

    private static IEnumerable<(string Name, JsonElement Value)> Entries(JsonElement root, string section)
    {
        if (!root.TryGetProperty(section, out var values)) yield break;
        if (values.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{section}\" must be an object of named values");
        foreach (var entry in values.EnumerateObject()) yield return (entry.Name, entry.Value);
    }

    private static float[]? Vector(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is < 2 or > 4) return null;
        var numbers = new float[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return null;
            numbers[i++] = item.GetSingle();
        }
        return numbers;
    }

    private static T LoadPart<T>(ContentStore content, string path, string entry) where T : Asset
    {
        try { return content.Load<T>(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{entry} '{path}': {e.Message}", e);
        }
    }
}
