using System.Globalization;
using System.Numerics;

namespace Pelko.Engine.Assets;

/// <summary>
/// A Wavefront OBJ file read into plain triangles, three corners each: position, normal (the file's, else the
/// face's), texture coordinate and colour (the material's diffuse colour times the vertex colour). The one reader
/// of OBJ files, for the renderer and the content check alike, so what the check passes is what is drawn.
/// Statements are separated by any white space. Read are positions (x y z, x y z w, or x y z r g b), texture
/// coordinates (u, u v or u v w), normals, faces of three or more corners whose indices (from 1, or negative from
/// the latest entry) point at entries defined so far, material libraries (beside the file) and the materials they
/// define by "newmtl" and "Kd". Other statements (objects, groups, smoothing) are ignored.
/// </summary>
public sealed class ObjMesh
{
    private readonly List<Vector3> _v = [];
    private readonly List<Vector3> _vc = [];
    private readonly List<Vector2> _vt = [];
    private readonly List<Vector3> _vn = [];
    private readonly Dictionary<string, Vector3> _materials = new(StringComparer.Ordinal);
    private Vector3 _diffuse = Vector3.One;

    private ObjMesh()
    {
    }

    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<Vector2> TexCoords { get; } = [];

    public List<Vector3> Colours { get; } = [];

    /// <summary>The faces as the file gives them (a polygon of n corners is n - 2 triangles).</summary>
    public int FaceCount { get; private set; }

    /// <summary>
    /// Reads the file. Throws <see cref="InvalidDataException"/> whose message names the line at fault and what is
    /// wrong with it (or says the file has no faces), or <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it or its material library cannot be read.
    /// </summary>
    public static ObjMesh Read(string path)
    {
        var mesh = new ObjMesh();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var n = 0;
        foreach (var line in File.ReadLines(path))
        {
            n++;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#')) continue;
            var fault = parts[0] switch
            {
                "v" => mesh.Position(parts),
                "vt" => Numbers(parts, [1, 2, 3], out var uv) ?? Add(mesh._vt, new Vector2(uv[0], uv.Length > 1 ? uv[1] : 0)),
                "vn" => Numbers(parts, [3], out var normal) ?? Add(mesh._vn, new Vector3(normal[0], normal[1], normal[2])),
                "f" => mesh.Face(parts),
                "mtllib" => Name(parts, out var library) ?? mesh.ReadMaterials(folder, library),
                "usemtl" => Name(parts, out var material) ?? mesh.UseMaterial(material),
                _ => null,
            };
            if (fault is not null) throw new InvalidDataException($"line {n}: {fault}");
        }
        if (mesh.FaceCount == 0) throw new InvalidDataException("has no faces");
        return mesh;
    }

    private string? Position(string[] parts)
    {
        if (Numbers(parts, [3, 4, 6], out var p) is { } fault) return fault;
        _v.Add(new Vector3(p[0], p[1], p[2]));
        _vc.Add(p.Length == 6 ? new Vector3(p[3], p[4], p[5]) : Vector3.One);
        return null;
    }

    private string? Face(string[] parts)
    {
        if (parts.Length < 4) return "a face needs at least three corners";
        var corners = new (int V, int T, int N)[parts.Length - 1];
        for (var i = 1; i < parts.Length; i++)
            if (Corner(parts[i], out corners[i - 1]) is { } fault) return fault;
        for (var i = 1; i + 1 < corners.Length; i++) AddTriangle(corners[0], corners[i], corners[i + 1]);
        FaceCount++;
        return null;
    }

    /// <summary>"v", "v/t", "v//n" or "v/t/n", each index within the entries defined so far.</summary>
    private string? Corner(string text, out (int V, int T, int N) corner)
    {
        corner = (-1, -1, -1);
        var refs = text.Split('/');
        if (refs.Length > 3) return $"'{text}' is not a face corner";
        int[] counts = [_v.Count, _vt.Count, _vn.Count];
        var found = new[] { -1, -1, -1 };
        for (var k = 0; k < refs.Length; k++)
        {
            if (refs[k].Length == 0 && k > 0) continue;
            // An index too large for an integer fails to parse, as any other that is not one.
            if (!int.TryParse(refs[k], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index) || index == 0)
                return $"'{text}' is not a face corner";
            var count = counts[k];
            if (index > count || index < -count)
                return $"'{text}' points past the {count} {(k == 0 ? "positions" : k == 1 ? "texture coordinates" : "normals")} defined so far";
            found[k] = index > 0 ? index - 1 : count + index;
        }
        corner = (found[0], found[1], found[2]);
        return null;
    }

    private void AddTriangle((int V, int T, int N) a, (int V, int T, int N) b, (int V, int T, int N) c)
    {
        var cross = Vector3.Cross(_v[b.V] - _v[a.V], _v[c.V] - _v[a.V]);
        // A triangle with no area has no direction of its own.
        var faceNormal = cross.LengthSquared() > 0 ? Vector3.Normalize(cross) : -Vector3.UnitZ;
        foreach (var corner in (ReadOnlySpan<(int V, int T, int N)>)[a, b, c])
        {
            Positions.Add(_v[corner.V]);
            Normals.Add(corner.N >= 0 ? _vn[corner.N] : faceNormal);
            TexCoords.Add(corner.T >= 0 ? _vt[corner.T] : Vector2.Zero);
            Colours.Add(_diffuse * _vc[corner.V]);
        }
    }

    private string? ReadMaterials(string folder, string name)
    {
        var library = Path.Combine(folder, name);
        if (!File.Exists(library)) return $"the material library {name} is missing";
        string? material = null;
        var n = 0;
        foreach (var line in File.ReadLines(library))
        {
            n++;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#')) continue;
            string? fault = null;
            if (parts[0] == "newmtl")
            {
                fault = Name(parts, out var named);
                if (fault is null) _materials[material = named] = Vector3.One;
            }
            else if (parts[0] == "Kd")
            {
                fault = Numbers(parts, [3], out var kd);
                if (fault is null && material is not null) _materials[material] = new Vector3(kd[0], kd[1], kd[2]);
            }
            if (fault is not null) return $"the material library {name}, line {n}: {fault}";
        }
        return null;
    }

    private string? UseMaterial(string name)
    {
        if (!_materials.TryGetValue(name, out var diffuse)) return $"the material '{name}' is in no material library";
        _diffuse = diffuse;
        return null;
    }

    private static string? Numbers(string[] parts, int[] counts, out float[] numbers)
    {
        numbers = [];
        if (!counts.Contains(parts.Length - 1)) return $"'{parts[0]}' takes {string.Join(" or ", counts)} numbers, not {parts.Length - 1}";
        var values = new float[parts.Length - 1];
        for (var i = 1; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i - 1]) || !float.IsFinite(values[i - 1]))
                return $"'{parts[i]}' is not a number";
        numbers = values;
        return null;
    }

    private static string? Name(string[] parts, out string name)
    {
        name = string.Join(' ', parts.Skip(1));
        return parts.Length < 2 ? $"'{parts[0]}' needs a name" : null;
    }

    private static string? Add<T>(List<T> into, T value)
    {
        into.Add(value);
        return null;
    }
}
