using Pelko.Files;

namespace Pelko.Desktop.Host;

/// <summary>A file an option asks the run to write: checked before the window, so a path that cannot be written is said at once, not after the run.</summary>
internal static class OutputFile
{
    /// <summary>Why <paramref name="path"/> cannot be written, or null when it can; nothing is made or left there.</summary>
    public static string? Problem(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var why = Directory.Exists(full) ? "it is a folder"
            : File.Exists(folder) ? $"{folder} is a file, not a folder"
            : !Directory.Exists(folder) ? $"the folder {folder} does not exist"
            : AtomicFile.WriteProblem(full);
        return why is null ? null : $"cannot write {path}: {why}";
    }
}
