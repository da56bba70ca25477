using Pelko.Engine.Core;
using Raylib_cs;
using EShader = Pelko.Engine.Assets.Shader;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// GPU programs for the app's shader files: each fragment shader compiled once beside raylib's own vertex shader,
/// and its uniform locations looked up once by name. A shader that cannot be read or compiled is logged once and
/// its materials draw plainly.
/// </summary>
internal sealed class ShaderCache(Log log) : IDisposable
{
    private readonly Dictionary<EShader, Shader?> _shaders = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(uint Program, string Name), int> _locations = [];

    public Shader? Get(EShader shader)
    {
        if (_shaders.TryGetValue(shader, out var known)) return known;
        var loaded = Load(shader);
        _shaders[shader] = loaded;
        return loaded;
    }

    /// <summary>The uniform's location, or -1 when the program does not read it.</summary>
    public int Location(Shader program, string name)
    {
        if (_locations.TryGetValue((program.Id, name), out var known)) return known;
        var location = Raylib.GetShaderLocation(program, name);
        _locations[(program.Id, name)] = location;
        return location;
    }

    private unsafe Shader? Load(EShader shader)
    {
        if (shader.FilePath is not { } path) return null;
        byte[] code;
        try { code = [.. File.ReadAllBytes(path), 0]; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"shader {path} could not be read: {e.Message}");
            return null;
        }
        Shader program;
        fixed (byte* fragment = code) program = Raylib.LoadShaderFromMemory(null, (sbyte*)fragment);
        // raylib falls back to its default program when compiling fails and prints the compiler's messages.
        if (!Raylib.IsShaderValid(program) || program.Id == Rlgl.GetShaderIdDefault())
        {
            log.Error($"shader {path} could not be compiled; the compiler's messages are on the console");
            return null;
        }
        return program;
    }

    public void Dispose()
    {
        foreach (var program in _shaders.Values)
            if (program is { } p) Raylib.UnloadShader(p);
        _shaders.Clear();
        _locations.Clear();
    }
}
