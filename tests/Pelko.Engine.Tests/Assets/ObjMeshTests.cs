using System.Numerics;
using Pelko.Engine.Assets;

namespace Pelko.Engine.Tests.Assets;

public sealed class ObjMeshTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelko-obj-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void PolygonsBecomeTrianglesColouredByTheirMaterialAndVertexColours()
    {
        // Nine materials: raylib's own reader never returns from a file with eight or more.
        File.WriteAllText(Path.Combine(_folder, "shape.mtl"), string.Join("\n", Enumerable.Range(0, 9).Select(i => $"newmtl m{i}\nKd {(i == 8 ? "1 0 0" : "0 0 1")}\n")));
        var mesh = Read("""
            mtllib shape.mtl
            v 0 0 0 1 1 1
            v 1 0 0 1 1 1
            v 1 1 0 0.5 0.5 0.5
            v 0 1 0
            vn 0 0 -1
            usemtl m8
            f 1 2 3 4
            usemtl m0
            f -4//1 -3//1 -2//1
            """);

        Assert.Equal(2, mesh.FaceCount);
        Assert.Equal(9, mesh.Positions.Count); // a quad as two triangles, then one triangle
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0)], mesh.Positions.Take(3));
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(1, 0, 0), new Vector3(0.5f, 0, 0)], mesh.Colours.Take(3));
        Assert.Equal(new Vector3(0, 0, 1), mesh.Normals[0]); // the face's own, from its winding
        Assert.Equal(new Vector3(0, 0, 1), mesh.Colours[6]);
        Assert.Equal(new Vector3(0, 0, -1), mesh.Normals[6]); // the file's
    }

    /// <summary>
    /// Where the content check's reader and the renderer's used to part: each file now has one verdict, the faces
    /// drawn or the line at fault.
    /// </summary>
    [Theory]
    // Passed the check, drew nothing: the renderer split only at spaces.
    [InlineData("v\t0\t0\t0\nv\t1\t0\t0\nv\t0\t1\t0\nf\t1\t2\t3\n", null)]
    // Ended the process: the renderer's integer parse overflowed.
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 99999999999\n", "line 4: '99999999999' is not a face corner")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 -99999999999\n", "line 4: '-99999999999' is not a face corner")]
    // Drawn by the renderer, refused by the check.
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2\n", "line 4: a face needs at least three corners")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 NaN\nf 1 2 3\n", "line 3: 'NaN' is not a number")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1/1/1/1 2 3\n", "line 4: '1/1/1/1' is not a face corner")]
    [InlineData("v 0 0 0 1 1\nv 1 0 0\nv 0 1 0\nf 1 2 3\n", "line 1: 'v' takes 3 or 4 or 6 numbers, not 5")]
    [InlineData("mtllib gone.mtl\nv 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n", "line 1: the material library gone.mtl is missing")]
    [InlineData("mtllib m.mtl\nusemtl blue\nv 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n", "line 2: the material 'blue' is in no material library")]
    [InlineData("mtllib bad.mtl\nv 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n", "line 1: the material library bad.mtl, line 2: 'Kd' takes 3 numbers, not 2")]
    // Refused by both, the renderer with a fault it did not catch or by drawing nothing.
    [InlineData("v 0 0\n", "line 1: 'v' takes 3 or 4 or 6 numbers, not 2")]
    [InlineData("v 0 0 0\n", "has no faces")]
    // A triangle without area is drawn facing the viewer, not with a normal that is no number.
    [InlineData("v 0 0 0\nv 0 0 0\nv 0 0 0\nf 1 2 3\n", null)]
    public void EveryFileHasOneVerdict(string obj, string? fault)
    {
        File.WriteAllText(Path.Combine(_folder, "m.mtl"), "newmtl red\nKd 1 0 0\n");
        File.WriteAllText(Path.Combine(_folder, "bad.mtl"), "newmtl red\nKd 1 0\n");
        if (fault is null)
        {
            var mesh = Read(obj);
            Assert.Equal(1, mesh.FaceCount);
            Assert.Equal(3, mesh.Positions.Count);
            Assert.All(mesh.Normals, n => Assert.Equal(1, n.Length(), 5));
        }
        else Assert.Equal(fault, Assert.Throws<InvalidDataException>(() => Read(obj)).Message);
    }

    private ObjMesh Read(string obj)
    {
        var path = Path.Combine(_folder, "mesh.obj");
        File.WriteAllText(path, obj);
        return ObjMesh.Read(path);
    }
}
