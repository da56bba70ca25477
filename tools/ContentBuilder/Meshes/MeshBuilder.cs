/*
 * Collects the triangles of one mesh and writes them as an OBJ with its MTL beside it. The shape
 * methods only work out corners; they all end in Triangle, which places the corners with the
 * current transform and drops slivers. A material must be defined before the first triangle that
 * names it. Write derives one normal per triangle from the order of its corners, so corner order
 * decides which way a face points and must be kept when a shape is changed.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace ContentBuilder.Meshes;

/// <summary>Collects flat-shaded low-poly triangles, each with a material, and writes them as a Wavefront OBJ with its
/// MTL (diffuse colours). The vertices carry no colours of their own: a reader tints the material's colour by them, so
/// writing the same colour again would darken every mesh to its square.</summary>
internal sealed class MeshBuilder
{
    private readonly List<(Vector3 A, Vector3 B, Vector3 C, string Material)> _triangles = [];
    private readonly Dictionary<string, Vector3> _materials = [];
    private Matrix4x4 _transform = Matrix4x4.Identity;

    public void Material(string name, byte r, byte g, byte b) => _materials[name] = new Vector3(r / 255f, g / 255f, b / 255f);

    /// <summary>Places the parts added inside <paramref name="build"/> with a transform.</summary>
    public void With(Matrix4x4 transform, Action build)
    {
        var saved = _transform;
        // Vectors are rows here, so the left matrix acts first: a part gets its own transform and
        // then the enclosing one. Inside an outer rotation, a part moved along x is moved first
        // and then turned. Swapping the factors would break nested placement.
        _transform = transform * saved;
        build();
        _transform = saved;
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, string material)
    {
        // Fails at the call that misspells a name, before a file can refer to a material its MTL
        // lacks.
        if (!_materials.ContainsKey(material)) throw new InvalidOperationException($"material {material} not defined");
        a = Vector3.Transform(a, _transform);
        b = Vector3.Transform(b, _transform);
        c = Vector3.Transform(c, _transform);
        // The cross product's length is twice the area, so this drops triangles under about 0.05
        // mm² (in metres, after the transform). Shapes may therefore collapse corners on purpose,
        // and Write has no zero-length normal to divide by.
        if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f) return;
        _triangles.Add((a, b, c, material));
    }

    /// <summary>
    /// Corners go round the edge in order; a quad that is not flat folds along the a–c diagonal.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, string material)
    {
        Triangle(a, b, c, material);
        Triangle(a, c, d, material);
    }

    /// <summary>A surface of revolution around the y axis through (radius, height) points, bottom to top, capped.</summary>
    public void Lathe(IReadOnlyList<Vector2> profile, int segments, Func<int, string> materialOfBand)
    {
        // N profile points make N − 1 bands, numbered from the bottom, and at least two points are
        // needed. Nine points give bands 0 to 7.
        for (int i = 0; i + 1 < profile.Count; i++)
            for (int s = 0; s < segments; s++)
            {
                float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
                Vector3 P(Vector2 p, float a) => new(p.X * MathF.Cos(a), p.Y, p.X * MathF.Sin(a));
                // Going up first and then round makes the normals point away from the axis when
                // the profile runs bottom to top.
                Quad(P(profile[i], a0), P(profile[i + 1], a0), P(profile[i + 1], a1), P(profile[i], a1), materialOfBand(i));
            }
        // Caps take the material of the band they touch, so a lid of another colour has to be laid
        // on top separately.
        Cap(profile[0], segments, materialOfBand(0), down: true);
        Cap(profile[^1], segments, materialOfBand(profile.Count - 2), down: false);
    }

    private void Cap(Vector2 ring, int segments, string material, bool down)
    {
        // A profile that ends on the axis is already closed.
        if (ring.X <= 0) return;
        var centre = new Vector3(0, ring.Y, 0);
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var p0 = new Vector3(ring.X * MathF.Cos(a0), ring.Y, ring.X * MathF.Sin(a0));
            var p1 = new Vector3(ring.X * MathF.Cos(a1), ring.Y, ring.X * MathF.Sin(a1));
            // Swapping the two rim points turns the normal from down to up.
            if (down) Triangle(centre, p0, p1, material); else Triangle(centre, p1, p0, material);
        }
    }

    /// <summary>
    /// Stands on y = 0 and rises to height, whereas Sphere and Ellipsoid are centred on the origin.
    /// </summary>
    public void Cylinder(float radius, float height, int segments, string material) =>
        Lathe([new Vector2(radius, 0), new Vector2(radius, height)], segments, _ => material);

    /// <summary>An ellipsoid along the axes with the given radii; each vertex may be moved by <paramref name="shape"/>,
    /// and each face's material chosen from its centre.</summary>
    public void Ellipsoid(Vector3 radii, int rings, int segments, Func<Vector3, Vector3> shape, Func<Vector3, string> material)
    {
        Vector3 V(int ring, int seg)
        {
            // The poles lie on the x axis: ring 0 is at +radii.X, the last ring at −radii.X, and
            // theta turns around x. Rings therefore slice a long body from nose to tail.
            float phi = MathF.PI * ring / rings, theta = MathF.Tau * seg / segments;
            return shape(new Vector3(radii.X * MathF.Cos(phi), radii.Y * MathF.Sin(phi) * MathF.Cos(theta), radii.Z * MathF.Sin(phi) * MathF.Sin(theta)));
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = V(r, s), b = V(r + 1, s), c = V(r + 1, s + 1), d = V(r, s + 1);
                // The centre is taken after shape but before the current transform, so material
                // rules work in the part's own coordinates. At the poles two corners coincide, and
                // Triangle drops the collapsed half.
                string m = material((a + b + c + d) / 4);
                Triangle(a, b, c, m);
                Triangle(a, c, d, m);
            }
    }

    public void Sphere(float radius, int rings, int segments, string material) =>
        Ellipsoid(new Vector3(radius), rings, segments, v => v, _ => material);

    public void Box(Vector3 min, Vector3 max, string material)
    {
        // Picks a corner by 0 for min and 1 for max. The faces point outward only if min is below
        // max on all three axes.
        Vector3 P(int x, int y, int z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        Quad(P(0, 0, 0), P(0, 1, 0), P(1, 1, 0), P(1, 0, 0), material);
        Quad(P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1), material);
        Quad(P(0, 0, 0), P(0, 0, 1), P(0, 1, 1), P(0, 1, 0), material);
        Quad(P(1, 0, 0), P(1, 1, 0), P(1, 1, 1), P(1, 0, 1), material);
        Quad(P(0, 1, 0), P(0, 1, 1), P(1, 1, 1), P(1, 1, 0), material);
        Quad(P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1), material);
    }

    /// <summary>A flat shape given by its outline in the xy plane, extruded through z from −depth/2 to +depth/2.</summary>
    public void Extrude(IReadOnlyList<Vector2> outline, float depth, string material)
    {
        float z0 = -depth / 2, z1 = depth / 2;
        // Both flat sides are fans from the average of the corners, so a notched outline works
        // only while straight lines from that point to the corners stay inside it.
        var centre = outline.Aggregate(Vector2.Zero, (s, p) => s + p) / outline.Count;
        for (int i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Count];
            Triangle(new Vector3(centre, z1), new Vector3(p, z1), new Vector3(q, z1), material);
            Triangle(new Vector3(centre, z0), new Vector3(q, z0), new Vector3(p, z0), material);
            Quad(new Vector3(p, z0), new Vector3(q, z0), new Vector3(q, z1), new Vector3(p, z1), material);
        }
    }

    public void Write(string objPath)
    {
        string mtlName = Path.ChangeExtension(Path.GetFileName(objPath), ".mtl");
        string name = Path.GetFileNameWithoutExtension(objPath);
        var ci = CultureInfo.InvariantCulture;
        var obj = new StringBuilder();
        obj.Append("# Pelko AR low-poly mesh; units are metres, y up; colours in the mtl\n");
        obj.Append($"mtllib {mtlName}\no {name}\n");
        // OBJ numbering starts at 1 and runs on through all material groups.
        int vertex = 1, normal = 1;
        // Grouping writes one usemtl per material, and ordinal order keeps the file identical from
        // run to run and on other systems' language settings.
        foreach (var group in _triangles.GroupBy(t => t.Material).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            obj.Append($"usemtl {group.Key}\n");
            foreach (var (a, b, c, _) in group)
            {
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                // Corners are written afresh for each triangle, which gives the flat shading. Five
                // decimals of a metre keep a hundredth of a millimetre, and the invariant culture
                // prevents decimal commas, which OBJ readers do not accept.
                foreach (var v in new[] { a, b, c })
                    obj.Append(string.Format(ci, "v {0:0.#####} {1:0.#####} {2:0.#####}\n", v.X, v.Y, v.Z));
                obj.Append(string.Format(ci, "vn {0:0.####} {1:0.####} {2:0.####}\n", n.X, n.Y, n.Z));
                // Three new vertices share one normal: the second triangle is written as f 4//2
                // 5//2 6//2.
                obj.Append($"f {vertex}//{normal} {vertex + 1}//{normal} {vertex + 2}//{normal}\n");
                vertex += 3;
                normal++;
            }
        }
        File.WriteAllText(objPath, obj.ToString());
        var mtl = new StringBuilder();
        // Lists the defined materials even when no triangle uses them, so an MTL may hold more
        // than its mesh needs.
        foreach (var (key, c) in _materials.OrderBy(m => m.Key, StringComparer.Ordinal))
            mtl.Append(string.Format(ci, "newmtl {0}\nKa 0.2 0.2 0.2\nKd {1:0.###} {2:0.###} {3:0.###}\nKs 0 0 0\nd 1\nillum 1\n\n", key, c.X, c.Y, c.Z));
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(objPath)!, mtlName), mtl.ToString());
    }
}
