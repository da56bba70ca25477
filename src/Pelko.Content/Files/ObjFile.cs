using Pelko.Engine.Assets;

namespace Pelko.Content.Files;

/// <summary>Checks a Wavefront OBJ mesh with the renderer's own reader (<see cref="ObjMesh"/>), material libraries included.</summary>
public static class ObjFile
{
    /// <summary>The number of faces, or null with the first problem (naming the line).</summary>
    public static int? Check(string path, out string? problem)
    {
        try
        {
            var faces = ObjMesh.Read(path).FaceCount;
            problem = null;
            return faces;
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {e.Message}";
        }
        return null;
    }
}
