using Pelko.Engine.Core;
using Raylib_cs;
using EMesh = Pelko.Engine.Assets.Mesh;

namespace Pelko.Desktop.Rendering;

/// <summary>GPU models for the app's meshes: OBJ files as raylib loads them, and the built-in shapes.</summary>
internal sealed class MeshCache(Log log) : IDisposable
{
    private readonly Dictionary<EMesh, Model?> _models = new(ReferenceEqualityComparer.Instance);

    public Model? Get(EMesh mesh)
    {
        if (_models.TryGetValue(mesh, out var known)) return known;
        Model? model = mesh.Name switch
        {
            "builtin:cube" => Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1, 1, 1)),
            "builtin:sphere" => Raylib.LoadModelFromMesh(Raylib.GenMeshSphere(0.5f, 16, 24)),
            "builtin:plane" => Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(1, 1, 1, 1)),
            _ when mesh.FilePath is { } path => Raylib.LoadModel(path),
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

    public void Dispose()
    {
        foreach (var model in _models.Values)
            if (model is { } m) Raylib.UnloadModel(m);
        _models.Clear();
    }
}
