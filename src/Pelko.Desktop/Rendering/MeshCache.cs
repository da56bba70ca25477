using System.Numerics;
using Pelko.Engine.Core;
using Raylib_cs;
using EMesh = Pelko.Engine.Assets.Mesh;
using ObjMesh = Pelko.Engine.Assets.ObjMesh;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// GPU models for the app's meshes: OBJ files (read by the engine's <see cref="ObjMesh"/>: raylib's own loader hangs on
/// files with eight or more materials), and the built-in shapes.
/// </summary>
internal sealed class MeshCache(Log log) : IDisposable
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.5f));

    private readonly Dictionary<EMesh, Model?> _models = new(ReferenceEqualityComparer.Instance);

    public Model? Get(EMesh mesh)
    {
        if (_models.TryGetValue(mesh, out var known)) return known;
        Model? model = mesh.Name switch
        {
            "builtin:quad" => Raylib.LoadModelFromMesh(Quad()),
            "builtin:cube" => Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1, 1, 1)),
            "builtin:sphere" => Raylib.LoadModelFromMesh(Raylib.GenMeshSphere(0.5f, 16, 24)),
            "builtin:plane" => Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(1, 1, 1, 1)),
            _ when mesh.FilePath is { } path => LoadObj(path),
            _ => null,
        };
        if (model is { MeshCount: 0 })
        {
            log.Error($"mesh {mesh.FilePath ?? mesh.Name} could not be loaded");
            model = null;
        }
        _models[mesh] = model;
        return model;
    }

    /// <summary>
    /// The engine's quad: a unit square on the XY plane facing -Z, its picture's top at +Y, as sprites are. raylib's
    /// plane lies on XZ, so its corners are turned up before it is drawn.
    /// </summary>
    private static unsafe Mesh Quad()
    {
        var mesh = Raylib.GenMeshPlane(1, 1, 1, 1);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var v = mesh.Vertices + i * 3;
            v[1] = -v[2];
            v[2] = 0;
            var n = mesh.Normals + i * 3;
            n[0] = 0;
            n[1] = 0;
            n[2] = -1;
        }
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, mesh.VertexCount * 3 * sizeof(float), 0);
        return mesh;
    }

    private Model? LoadObj(string path)
    {
        ObjMesh data;
        try { data = ObjMesh.Read(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log.Error($"mesh {path} could not be read: {e.Message}");
            return null;
        }
        return Raylib.LoadModelFromMesh(Upload(data));
    }

    /// <summary>
    /// Copies the triangles into raylib's memory (which UnloadModel frees) and onto the GPU, each corner's colour
    /// shaded by a fixed light so the low-poly shapes read.
    /// </summary>
    private static unsafe Raylib_cs.Mesh Upload(ObjMesh data)
    {
        var count = data.Positions.Count;
        var mesh = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        for (var i = 0; i < count; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var t = data.TexCoords[i];
            var c = Shade(data.Colours[i], n);
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X; mesh.TexCoords[i * 2 + 1] = 1 - t.Y;
            mesh.Colors[i * 4] = (byte)(c.X * 255); mesh.Colors[i * 4 + 1] = (byte)(c.Y * 255);
            mesh.Colors[i * 4 + 2] = (byte)(c.Z * 255); mesh.Colors[i * 4 + 3] = 255;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A corner's colour lit by the fixed light from its normal's side, within 0 to 1.</summary>
    internal static Vector3 Shade(Vector3 colour, Vector3 normal)
    {
        var facing = normal.LengthSquared() > 0 ? MathF.Abs(Vector3.Dot(Vector3.Normalize(normal), Light)) : 0;
        return Vector3.Clamp(colour * (0.55f + 0.45f * facing), Vector3.Zero, Vector3.One);
    }

    public void Dispose()
    {
        foreach (var model in _models.Values)
            if (model is { } m) Raylib.UnloadModel(m);
        _models.Clear();
    }
}
