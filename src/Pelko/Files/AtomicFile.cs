namespace Pelko.Files;

/// <summary>Writes files so that a file at its final path is always whole: temporary file beside it, then rename.</summary>
public static class AtomicFile
{
    /// <summary>A fresh hidden name in the folder of <paramref name="path"/> for the file's body while it is written.</summary>
    public static string TemporaryPathBeside(string path)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath)!;
        return Path.Combine(folder, $".{Path.GetFileName(fullPath)}.{Guid.NewGuid():N}.part");
    }

    /// <summary>Whether <paramref name="fileName"/> is one that <see cref="TemporaryPathBeside"/> gives.</summary>
    public static bool IsTemporaryName(string fileName) =>
        fileName.Length > 39 && fileName[0] == '.' && fileName.EndsWith(".part", StringComparison.Ordinal)
        && fileName[^38] == '.' && !fileName.AsSpan(fileName.Length - 37, 32).ContainsAnyExcept("0123456789abcdef");

    /// <summary>Opens a new temporary file for writing; it must not exist yet.</summary>
    public static FileStream CreateTemporary(string temporaryPath) =>
        new(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, FileOptions.Asynchronous);

    /// <summary>Flushes the finished temporary file to the disk and renames it to <paramref name="path"/>.</summary>
    public static void Commit(FileStream temporary, string path)
    {
        temporary.Flush(flushToDisk: true);
        var temporaryPath = temporary.Name;
        temporary.Dispose();
        File.Move(temporaryPath, path, overwrite: true);
    }

    /// <summary>Removes a temporary file that was not committed, if it is still there.</summary>
    public static void Discard(string temporaryPath)
    {
        try
        {
            File.Delete(temporaryPath);
        }
        catch (IOException)
        {
            // Leftover temporary files are harmless: nothing reads their hidden names.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Why no file can be written beside <paramref name="path"/>, or null when one can: a hidden file is made in its
    /// folder (the folder too, when missing) and removed again. For a store to find at start that its saves would fail.
    /// </summary>
    public static string? WriteProblem(string path)
    {
        var temporaryPath = TemporaryPathBeside(path);
        var folder = Path.GetDirectoryName(temporaryPath)!;
        try
        {
            Directory.CreateDirectory(folder);
            using (CreateTemporary(temporaryPath))
            {
            }
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"no permission to write in {folder}";
        }
        catch (IOException e)
        {
            // The message names the hidden probe; the folder is what the reader can act on.
            return e.Message.Replace(temporaryPath, folder, StringComparison.Ordinal);
        }
        finally
        {
            Discard(temporaryPath);
        }
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temporaryPath = TemporaryPathBeside(path);
        try
        {
            using var file = CreateTemporary(temporaryPath);
            file.Write(bytes);
            Commit(file, path);
        }
        finally
        {
            Discard(temporaryPath);
        }
    }
}
