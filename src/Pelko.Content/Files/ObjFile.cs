/*
 * Validates an OBJ mesh in two stages and stops at the first problem. Check first goes through the
 * lines in order, where Numbers counts the vertex data, Face tests corners against the counts so
 * far, and Named collects material and library names with their lines. Only when the file has a
 * face does it read the libraries and look up the materials used. The helpers return null for
 * success or the text of the fault, to which Check adds the line number.
 */
using System.Globalization;

namespace Pelko.Content.Files;

/// <summary>
/// Parses a Wavefront OBJ mesh as the renderer reads it: positions (optionally with vertex colours), texture
/// coordinates, normals and faces whose indices all point at existing entries, and the material library with
/// every material the mesh uses. Statements the renderer ignores are ignored here too.
/// </summary>
public static class ObjFile
{
    /// <summary>The number of faces, or null with the first problem (naming the line).</summary>
    public static int? Check(string path, out string? problem)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {e.Message}";
            return null;
        }
        // These are running totals, not final ones: a face may only refer to entries defined above
        // it.
        int positions = 0, uvs = 0, normals = 0, faces = 0;
        var usedMaterials = new List<(string Name, int Line)>();
        var libraries = new List<(string Name, int Line)>();
        for (int n = 0; n < lines.Length; n++)
        {
            var parts = lines[n].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#')) continue;
            // Unknown keywords give null, the same as success, so they are skipped.
            string? fault = parts[0] switch
            {
                "v" => Numbers(parts, [3, 4, 6, 7], ref positions),
                "vt" => Numbers(parts, [1, 2, 3], ref uvs),
                "vn" => Numbers(parts, [3], ref normals),
                "f" => Face(parts, positions, uvs, normals, ref faces),
                "usemtl" => Named(parts, n, usedMaterials),
                "mtllib" => Named(parts, n, libraries),
                _ => null,
            };
            if (fault is not null)
            {
                problem = $"line {n + 1}: {fault}";
                return null;
            }
        }
        if (faces == 0)
        {
            problem = "has no faces";
            return null;
        }
        // Names are compared by exact case: "Wood" does not satisfy "wood".
        var materials = new HashSet<string>(StringComparer.Ordinal);
        // Libraries are read after the whole mesh, so a usemtl line may come before the mtllib
        // line that supplies it.
        foreach (var (name, line) in libraries)
        {
            // Library names are relative to the mesh's own folder, not to the working directory.
            var library = Path.Combine(Path.GetDirectoryName(path)!, name);
            if (!File.Exists(library))
            {
                problem = $"line {line + 1}: the material library {name} is missing";
                return null;
            }
            foreach (var entry in File.ReadLines(library))
            {
                var parts = entry.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts is ["newmtl", var material, ..]) materials.Add(material);
            }
        }
        foreach (var (name, line) in usedMaterials)
            if (!materials.Contains(name))
            {
                problem = $"line {line + 1}: the material '{name}' is in no material library";
                return null;
            }
        problem = null;
        return faces;
    }

    /// <summary>
    /// The keyword itself is not counted: "vn 0 1 0" has four parts and three numbers. The total
    /// grows only when every number is valid.
    /// </summary>
    private static string? Numbers(string[] parts, int[] counts, ref int total)
    {
        if (!counts.Contains(parts.Length - 1)) return $"'{parts[0]}' takes {string.Join(" or ", counts)} numbers, not {parts.Length - 1}";
        // The invariant culture keeps "0.5" readable on machines with a decimal comma; the finite
        // test rejects NaN and infinities.
        for (int i = 1; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
                return $"'{parts[i]}' is not a number";
        total++;
        return null;
    }

    /// <summary>
    /// A corner holds up to three references, in the order position, texture coordinate, normal;
    /// the counts array below must keep that order.
    /// </summary>
    private static string? Face(string[] parts, int positions, int uvs, int normals, ref int faces)
    {
        if (parts.Length < 4) return "a face needs at least three corners";
        for (int i = 1; i < parts.Length; i++)
        {
            var refs = parts[i].Split('/');
            if (refs.Length > 3) return $"'{parts[i]}' is not a face corner";
            int[] counts = [positions, uvs, normals];
            for (int k = 0; k < refs.Length; k++)
            {
                // "3//7" splits into "3", "" and "7"; the empty middle means no texture
                // coordinate. An empty position is not skipped and fails the parse below.
                if (refs[k].Length == 0 && k > 0) continue;
                // Indices start at 1, so 0 refers to nothing.
                if (!int.TryParse(refs[k], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index) || index == 0)
                    return $"'{parts[i]}' is not a face corner";
                // With 8 positions defined, 8 and -8 are accepted while 9 and -9 are faults.
                int count = counts[k];
                // Negative indices count back from the latest entry.
                if (index > count || -index > count) return $"'{parts[i]}' points past the {count} {(k == 0 ? "positions" : k == 1 ? "texture coordinates" : "normals")} defined so far";
            }
        }
        faces++;
        return null;
    }

    /// <summary>
    /// Joins the remaining words with single spaces so a name may contain them. The line is stored
    /// from zero; Check adds 1 when it reports it.
    /// </summary>
    private static string? Named(string[] parts, int line, List<(string, int)> into)
    {
        if (parts.Length < 2) return $"'{parts[0]}' needs a name";
        into.Add((string.Join(' ', parts.Skip(1)), line));
        return null;
    }
}
