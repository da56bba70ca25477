/*
 * Builds the JSON tree of a scene from the leaves up: components and children are made first,
 * handed to Obj, and the finished root goes to Write. Optional parts that are null or empty get no
 * key at all, as does an active object's flag. A JsonNode can have just one parent, so make a
 * fresh node for each place that needs one.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ContentBuilder.Scenes;

/// <summary>Small builders for the engine's scene-file objects, components and values, rounded so files stay stable.</summary>
internal static class SceneJson
{
    /// <summary>
    /// The relaxed encoder keeps Korean letters readable in the file instead of escaping them.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static JsonObject Obj(string name, IEnumerable<JsonObject>? components = null, IEnumerable<JsonObject>? children = null,
        float[]? position = null, float[]? rotation = null, bool active = true, float[]? scale = null)
    {
        var o = new JsonObject { ["name"] = name };
        if (!active) o["active"] = false;
        if (position is not null) o["position"] = Vec(position);
        if (rotation is not null) o["rotation"] = Vec(rotation);
        if (scale is not null) o["scale"] = Vec(scale);
        var list = components?.ToList();
        if (list is { Count: > 0 }) o["components"] = new JsonArray([.. list]);
        var kids = children?.ToList();
        if (kids is { Count: > 0 }) o["children"] = new JsonArray([.. kids]);
        return o;
    }

    public static JsonObject Comp(string type, JsonObject? fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields is { Count: > 0 }) c["fields"] = fields;
        return c;
    }

    public static JsonArray Vec(params float[] values) => new([.. values.Select(v => (JsonNode)JsonValue.Create(Round(v)))]);

    public static JsonArray Strings(IEnumerable<string?> values) => new([.. values.Select(v => v is null ? null : (JsonNode)JsonValue.Create(v))]);

    /// <summary>
    /// Keeps four decimals. A tiny negative such as -0.00004 rounds to negative zero, which equals
    /// 0 and is swapped for plain 0 so no "-0" is written.
    /// </summary>
    public static float Round(float v)
    {
        var r = MathF.Round(v * 10000) / 10000;
        return r == 0 ? 0 : r;
    }

    public static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static void Write(string path, JsonNode node) => File.WriteAllText(path, node.ToJsonString(Options) + "\n");
}
