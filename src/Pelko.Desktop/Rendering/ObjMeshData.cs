/*
 * Reads an OBJ file line by line and expands its faces into separate triangles with the lighting
 * already in their colours. Read collects the vertex data and materials, Corner and Index resolve
 * each face's references against what has been read so far, and AddTriangle appends the finished
 * corners. Malformed input surfaces as an exception for the caller to handle.
 */
using System.Globalization;
using System.Numerics;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// A Wavefront OBJ file read into plain triangles: positions, normals, texture coordinates and a colour per corner
/// (the material's diffuse colour times the vertex colour, shaded by a fixed light so the low-poly shapes read).
/// raylib's own loader hangs on files with eight or more materials, so we read them ourselves.
/// </summary>
internal sealed class ObjMeshData
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.5f));

    /// <summary>
    /// The four lists run in parallel: entry i of each describes the same corner, and every
    /// triangle adds three entries.
    /// </summary>
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> TexCoords { get; } = [];
    public List<Vector4> Colors { get; } = [];

    public static ObjMeshData Read(string path)
    {
        var folder = Path.GetDirectoryName(path) ?? ".";
        var v = new List<Vector3>();
        // Kept in step with v, one colour per position, so a position's index also finds its
        // colour.
        var vc = new List<Vector3>();
        var vn = new List<Vector3>();
        var vt = new List<Vector2>();
        var materials = new Dictionary<string, Vector3>();
        // White leaves vertex colours unchanged; it applies before the first usemtl and for
        // material names that are not known.
        var diffuse = Vector3.One;
        var data = new ObjMeshData();
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (p[0])
            {
                case "v":
                    v.Add(new Vector3(F(p[1]), F(p[2]), F(p[3])));
                    // Seven fields mean x, y, z and then r, g, b. With fewer, the vertex is white.
                    vc.Add(p.Length >= 7 ? new Vector3(F(p[4]), F(p[5]), F(p[6])) : Vector3.One);
                    break;
                case "vn": vn.Add(new Vector3(F(p[1]), F(p[2]), F(p[3]))); break;
                case "vt": vt.Add(new Vector2(F(p[1]), p.Length > 2 ? F(p[2]) : 0)); break;
                case "mtllib": ReadMaterials(Path.Combine(folder, string.Join(' ', p.Skip(1))), materials); break;
                case "usemtl": diffuse = materials.GetValueOrDefault(string.Join(' ', p.Skip(1)), Vector3.One); break;
                case "f":
                    // ToArray resolves the corners now, while the counts match this point in the
                    // file; negative indices depend on that.
                    var corners = p.Skip(1).Select(c => Corner(c, v.Count, vt.Count, vn.Count)).ToArray();
                    // Splits a polygon into a fan around its first corner: 0 1 2 3 gives (0, 1, 2)
                    // and (0, 2, 3). Fewer than three corners give nothing.
                    for (var i = 1; i + 1 < corners.Length; i++)
                        data.AddTriangle(corners[0], corners[i], corners[i + 1], v, vc, vt, vn, diffuse);
                    break;
            }
        }
        return data;
    }

    private void AddTriangle((int V, int T, int N) a, (int V, int T, int N) b, (int V, int T, int N) c,
        List<Vector3> v, List<Vector3> vc, List<Vector2> vt, List<Vector3> vn, Vector3 diffuse)
    {
        // Used for corners without a normal of their own.
        var faceNormal = Vector3.Normalize(Vector3.Cross(v[b.V] - v[a.V], v[c.V] - v[a.V]));
        foreach (var corner in new[] { a, b, c })
        {
            var normal = corner.N >= 0 ? vn[corner.N] : faceNormal;
            // Ranges from 0.55 edge-on to 1 facing the light; a normal straight up gives about
            // 0.90. The absolute value makes a normal and its opposite equally bright.
            var shade = 0.55f + 0.45f * MathF.Abs(Vector3.Dot(Vector3.Normalize(normal), Light));
            var colour = diffuse * vc[corner.V] * shade;
            Positions.Add(v[corner.V]);
            Normals.Add(normal);
            TexCoords.Add(corner.T >= 0 ? vt[corner.T] : Vector2.Zero);
            Colors.Add(new Vector4(Vector3.Clamp(colour, Vector3.Zero, Vector3.One), 1));
        }
    }

    private static (int V, int T, int N) Corner(string text, int vCount, int tCount, int nCount)
    {
        // Texture and normal are optional, and -1 marks them absent: "5//3" becomes (4, -1, 2).
        var parts = text.Split('/');
        return (Index(parts[0], vCount), parts.Length > 1 && parts[1].Length > 0 ? Index(parts[1], tCount) : -1,
            parts.Length > 2 && parts[2].Length > 0 ? Index(parts[2], nCount) : -1);
    }

    // OBJ indices count from 1, negative ones from the end.
    private static int Index(string text, int count)
    {
        // With 8 entries, 1 gives 0 and -1 gives 7. Zero gives 8, which the range check rejects.
        var i = int.Parse(text, CultureInfo.InvariantCulture);
        var index = i > 0 ? i - 1 : count + i;
        if (index < 0 || index >= count) throw new InvalidDataException($"index {i} is out of range");
        return index;
    }

    private static void ReadMaterials(string path, Dictionary<string, Vector3> into)
    {
        // Without the material file the shapes still load, in white.
        if (!File.Exists(path)) return;
        string? name = null;
        foreach (var raw in File.ReadLines(path))
        {
            var p = raw.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (p.Length == 0) continue;
            // Kd lines belong to the latest newmtl, and those before any are ignored. A repeated
            // name overwrites the earlier colour.
            if (p[0] == "newmtl") name = string.Join(' ', p.Skip(1));
            else if (p[0] == "Kd" && name is not null && p.Length >= 4) into[name] = new Vector3(F(p[1]), F(p[2]), F(p[3]));
        }
    }

    /// <summary>
    /// The invariant culture reads "0.5" the same on systems that write decimals with a comma.
    /// </summary>
    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
