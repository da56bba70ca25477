using Pelko.Engine.Core;
using Raylib_cs;
using EMaterial = Pelko.Engine.Assets.Material;
using ETexture = Pelko.Engine.Assets.Texture;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// Draws one thing through a material: makes its program current with the world's shader globals, the material's
/// own values (which win over a global of the same name) and "_Time", binds their textures from slot 1 on (slot 0
/// is the renderer's own picture, "texture0"), and sets the blend. Each material draw is flushed on its own, so it
/// keeps its place in the drawing order.
/// </summary>
internal sealed class MaterialPass(ShaderCache shaders, TextureCache textures, Log log)
{
    // GL 3.3 guarantees sixteen units to a fragment shader; slot 0 is taken.
    private const int LastSlot = 15;
    private static readonly float[] White = [1, 1, 1, 1];
    private readonly HashSet<string> _reportedOverflow = [];
    private int _slots;
    private bool _additive;

    /// <summary>Starts the draw; null when the material's shader cannot be used, and the caller then draws plainly.</summary>
    public Shader? Begin(EMaterial material, World world)
    {
        if (shaders.Get(material.Shader) is not { } program) return null;
        Rlgl.DrawRenderBatchActive();
        _additive = material.Blend == Engine.Assets.MaterialBlend.Additive;
        if (_additive) Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.BeginShaderMode(program);
        // The batch leaves the tint to the vertex colours; meshes set their own.
        SetVector(program, "colDiffuse", White);
        SetFloat(program, "_Time", (float)world.Time.SinceStart);
        foreach (var (name, value) in world.ShaderGlobals.Floats) SetFloat(program, name, value);
        foreach (var (name, value) in material.Floats) SetFloat(program, name, value);
        foreach (var (name, value) in material.Vectors) SetVector(program, name, value);
        var bound = new Dictionary<string, ETexture>(world.ShaderGlobals.Textures);
        foreach (var (name, texture) in material.Textures) bound[name] = texture;
        _slots = 0;
        foreach (var (name, texture) in bound) Bind(program, name, texture, material);
        return program;
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        for (var slot = _slots; slot > 0; slot--)
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        _slots = 0;
        if (_additive) Raylib.EndBlendMode();
    }

    private void SetFloat(Shader program, string name, float value)
    {
        var location = shaders.Location(program, name);
        if (location >= 0) Raylib.SetShaderValue(program, location, value, ShaderUniformDataType.Float);
    }

    private void SetVector(Shader program, string name, float[] value)
    {
        var location = shaders.Location(program, name);
        if (location < 0) return;
        var type = value.Length switch
        {
            2 => ShaderUniformDataType.Vec2,
            3 => ShaderUniformDataType.Vec3,
            _ => ShaderUniformDataType.Vec4,
        };
        Raylib.SetShaderValue(program, location, value, type);
    }

    private void Bind(Shader program, string name, ETexture texture, EMaterial material)
    {
        var location = shaders.Location(program, name);
        if (location < 0 || textures.Get(texture) is not { } gpu) return;
        if (_slots == LastSlot)
        {
            if (_reportedOverflow.Add(material.Name)) log.Error($"material {material.Name}: more textures than {LastSlot}; '{name}' is not bound");
            return;
        }
        var slot = ++_slots;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(gpu.Id);
        Raylib.SetShaderValue(program, location, slot, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(0);
    }
}
