/*
 * Tests ObjFile.Check on the packaged meshes, which must all pass, on short texts paired with the
 * exact problem expected, and on damaged copies of two packaged meshes. For the damaged copies
 * ObjMesh.Read is the yardstick: Check must accept what it reads and refuse what it refuses. The
 * written files go to a temporary folder that Dispose removes.
 */
using Pelko.Content.Files;
using Pelko.Engine.Assets;

namespace Pelko.Content.Tests.Files;

public sealed class ObjFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no mesh or library is left over from
    /// another case.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pelko-obj-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Every_packaged_mesh_parses()
    {
        var meshes = Directory.GetFiles(Path.Combine(RepositoryContent.Folder, "art", "meshes"), "*.obj");
        // An empty folder would otherwise let the loop pass with nothing checked.
        Assert.NotEmpty(meshes);
        foreach (var mesh in meshes)
        {
            var faces = ObjFile.Check(mesh, out var problem);
            Assert.True(faces > 0, $"{mesh}: {problem}");
        }
    }

    /// <summary>
    /// Corners count from 1 and negative ones count back from the latest position, so after three
    /// positions -1 -2 -3 means 3, 2, 1. 4294967297 is 2^32 + 1, which would pass as corner 1 if it
    /// were cut to 32 bits.
    /// </summary>
    [Theory]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n", null)]
    [InlineData("v 0 0 0 1 0 0\nv 1 0 0 1 0 0\nv 0 1 0 1 0 0\nvn 0 0 1\nvt 0 0\nf 1/1/1 2/1/1 3//1\nf -1 -2 -3\n# comment\ns off\n", null)]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2 3\n", "line 3: '3' points past the 2 positions defined so far")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1//1 2//1 3//1\n", "line 4: '1//1' points past the 0 normals defined so far")]
    [InlineData("v 0 0\n", "line 1: 'v' takes 3 or 4 or 6 numbers, not 2")]
    [InlineData("v 0 zero 0\n", "line 1: 'zero' is not a number")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2\n", "line 4: a face needs at least three corners")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 0 1 2\n", "line 4: '0' is not a face corner")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 4294967297\n", "line 4: '4294967297' is not a face corner")]
    [InlineData("v 0 0 0\n", "has no faces")]
    [InlineData("mtllib gone.mtl\nv 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n", "line 1: the material library gone.mtl is missing")]
    [InlineData("mtllib m.mtl\nusemtl red\nusemtl blue\nv 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n", "line 3: the material 'blue' is in no material library")]
    public void Meshes_parse_or_name_the_line_at_fault(string obj, string? expected)
    {
        File.WriteAllText(Path.Combine(_folder, "m.mtl"), "newmtl red\nKd 1 0 0\n");
        var path = Path.Combine(_folder, "mesh.obj");
        File.WriteAllText(path, obj);
        var faces = ObjFile.Check(path, out var problem);
        Assert.Equal(expected, problem);
        Assert.Equal(expected is null, faces > 0);
    }

    [Theory]
    [InlineData("barrel", 1)]
    [InlineData("knife_3", 2)]
    public void A_damaged_mesh_is_read_or_refused_and_the_check_agrees(string mesh, int seed)
    {
        var from = Path.Combine(RepositoryContent.Folder, "art", "meshes", mesh);
        File.Copy(from + ".mtl", Path.Combine(_folder, mesh + ".mtl"));
        var path = Path.Combine(_folder, mesh + ".obj");
        foreach (var (number, bytes) in Mutations.Of(File.ReadAllBytes(from + ".obj"), 300, seed))
        {
            File.WriteAllBytes(path, bytes);
            bool read;
            try
            {
                // A mesh read with zero faces counts as refused, because Check also returns null
                // for one.
                read = ObjMesh.Read(path).FaceCount > 0;
            }
            catch (InvalidDataException)
            {
                read = false;
            }
            catch (Exception e)
            {
                Assert.Fail($"copy {number} of {mesh}.obj (seed {seed}): {e}");
                // Needed to compile: Assert.Fail does not end the method for the compiler, which
                // would see read as unassigned below.
                return;
            }
            Assert.Equal(read, ObjFile.Check(path, out _) is not null);
        }
    }
}
