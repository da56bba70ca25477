using Pelko.Engine.Assets;

namespace Pelko.Engine.Rendering;

/// <summary>
/// Named values every material's shader can read, beside its own. They keep their last values until set again,
/// in every scene; nothing clears them. Listed in the order each name was first set.
/// </summary>
public sealed class ShaderGlobals
{
    private readonly OrderedDictionary<string, float> _floats = [];
    private readonly OrderedDictionary<string, Texture> _textures = [];

    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetTexture(string name, Texture texture) => _textures[name] = texture;

    public float GetFloat(string name, float fallback = 0) => _floats.GetValueOrDefault(name, fallback);

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Texture> Textures => _textures;
}
