/*
 * Builds the JSON node trees of a scene file and writes them out as indented text. Obj nests
 * components made by Comp and child objects, while vectors and track keys pass through Round on
 * the way in. A JsonNode can have one parent only, so a node handed to a builder cannot be put
 * into a second tree.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ContentBuilder.Pieces;

/// <summary>Small builders for scene-file objects, components and values.</summary>
internal static class Json
{
    public static JsonObject Obj(string name, IEnumerable<JsonObject>? components = null, IEnumerable<JsonObject>? children = null,
        Vector3? position = null, Vector3? rotation = null, Vector3? scale = null, bool active = true)
    {
        var o = new JsonObject { ["name"] = name };
        // Written only when false, so a reader must take a missing key as active.
        if (!active) o["active"] = false;
        if (position is { } p) o["position"] = Vec(p);
        if (rotation is { } r) o["rotation"] = Vec(r);
        if (scale is { } s) o["scale"] = Vec(s);
        // ToList runs a lazy sequence once, for both count and contents; null or empty leaves the
        // key out.
        if (components?.ToList() is { Count: > 0 } c) o["components"] = new JsonArray([.. c]);
        if (children?.ToList() is { Count: > 0 } k) o["children"] = new JsonArray([.. k]);
        return o;
    }

    public static JsonObject Comp(string type, JsonObject? fields = null, bool enabled = true)
    {
        var c = new JsonObject { ["type"] = type };
        if (!enabled) c["enabled"] = false;
        if (fields is not null) c["fields"] = fields;
        return c;
    }

    public static JsonArray Vec(Vector3 v) => [Round(v.X), Round(v.Y), Round(v.Z)];

    public static JsonArray Vec(Vector2 v) => [Round(v.X), Round(v.Y)];

    public static JsonArray Strings(IEnumerable<string> items) => new([.. items.Select(i => (JsonNode)i)]);

    /// <summary>A keyframe track of a timeline or animator clip: each key a time and a value.</summary>
    public static JsonObject Track(string target, string property, params (float Time, float[] Value)[] keys) => new()
    {
        ["target"] = target,
        ["property"] = property,
        ["keys"] = new JsonArray([.. keys.Select(k => (JsonNode)new JsonObject
        {
            ["time"] = Round(k.Time),
            ["value"] = new JsonArray([.. k.Value.Select(v => (JsonNode)Round(v))]),
        })]),
    };

    /// <summary>
    /// Negative zero equals 0, so -0.000004 rounds to -0 and comes back as plain 0, not "-0" in the
    /// file.
    /// </summary>
    public static float Round(float v) => MathF.Round(v, 5) is var r && r == 0 ? 0 : r;

    /// <summary>
    /// Replaces an existing file; the folder must already exist.
    /// </summary>
    public static void Write(string path, JsonObject scene) =>
        File.WriteAllText(path, scene.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
}
