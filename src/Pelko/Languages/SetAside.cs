namespace Pelko.Languages;

/// <summary>Moves an unreadable file (or a folder where a file belongs) out of the way under a ".bad" name, never over an earlier one, so nothing is lost.</summary>
public static class SetAside
{
    /// <summary>Renames <paramref name="path"/> to "name.bad" (or "name.bad.2", ".3"... when taken) and returns the new path.</summary>
    public static string Move(string path)
    {
        var target = path + ".bad";
        for (var n = 2; Path.Exists(target); n++) target = $"{path}.bad.{n}";
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }
}
