namespace Pelko.Engine.Scenes;

/// <summary>A scene or template file that cannot be used, with the file, the object path and the field at fault.</summary>
public sealed class SceneDataException(string file, string? objectPath, string? field, string problem)
    : Exception($"{file}: {objectPath ?? "(file)"}{(field is null ? "" : " " + field)}: {problem}")
{
    public string File { get; } = file;
    public string? ObjectPath { get; } = objectPath;
    public string? Field { get; } = field;
    public string Problem { get; } = problem;
}
