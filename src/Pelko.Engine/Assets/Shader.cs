namespace Pelko.Engine.Assets;

/// <summary>
/// A GLSL fragment shader file (version 330) that the host compiles on first draw. It runs after the host's own
/// vertex step and reads the inputs docs/engine.md lists under Materials.
/// </summary>
public sealed class Shader : Asset;
