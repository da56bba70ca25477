/*
 * Writes small OBJ and MTL files to a temporary folder and checks the flat lists of triangle
 * corners and colours that ObjMeshData.Read returns. xUnit builds a new instance for each test, so
 * the folder is not shared between tests, and Dispose removes it with its contents.
 */
using System.Numerics;
using Pelko.Desktop.Rendering;

namespace Pelko.Desktop.Tests.Rendering;

public sealed class ObjMeshDataTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelko-obj-").FullName;

    [Fact]
    public void ReadsPolygonsAsTrianglesWithMaterialAndVertexColours()
    {
        // Nine materials: raylib's own reader never returns from a file with eight or more.
        var mtl = string.Join("\n", Enumerable.Range(0, 9).Select(i => $"newmtl m{i}\nKd {(i == 8 ? "1 0 0" : "0 0 1")}\n"));
        File.WriteAllText(Path.Combine(_folder, "shape.mtl"), mtl);
        // Negative indices count back from the last vertex read: after four vertices, -4 -3 -2
        // means 1 2 3.
        File.WriteAllText(Path.Combine(_folder, "shape.obj"), """
            mtllib shape.mtl
            v 0 0 0 1 1 1
            v 1 0 0 1 1 1
            v 1 1 0 0.5 0.5 0.5
            v 0 1 0
            usemtl m8
            f 1 2 3 4
            usemtl m0
            f -4 -3 -2
            """);

        var mesh = ObjMeshData.Read(Path.Combine(_folder, "shape.obj"));

        Assert.Equal(9, mesh.Positions.Count); // a quad as two triangles, then one triangle
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0)], mesh.Positions.Take(3));
        Assert.True(mesh.Colors[0].X > 0.5f && mesh.Colors[0].Z == 0, "the first face takes the red material");
        Assert.True(mesh.Colors[2].X < mesh.Colors[0].X, "the vertex colour darkens its corner");
        // The quad fills corners 0 to 5, so corner 6 is the first of the second face.
        Assert.True(mesh.Colors[6].Z > 0.5f && mesh.Colors[6].X == 0, "usemtl switches to the blue material");
    }

    [Fact]
    public void AnIndexOutOfRangeIsAReadableFault() =>
        Assert.Throws<InvalidDataException>(() =>
        {
            // One vertex exists, so indices 2 and 3 point past it.
            File.WriteAllText(Path.Combine(_folder, "bad.obj"), "v 0 0 0\nf 1 2 3\n");
            ObjMeshData.Read(Path.Combine(_folder, "bad.obj"));
        });

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
