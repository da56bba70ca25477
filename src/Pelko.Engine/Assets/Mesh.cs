namespace Pelko.Engine.Assets;

/// <summary>A Wavefront OBJ mesh, or one of the built-in shapes named "builtin:quad", "builtin:cube", "builtin:sphere".</summary>
public sealed class Mesh : Asset
{
    public const string BuiltinPrefix = "builtin:";

    public bool IsBuiltin => Name.StartsWith(BuiltinPrefix, StringComparison.Ordinal);
}
