/*
 * Holds the paths, story and font that the build steps share, resolved once before any step runs.
 * Create is the way in: it finds the repository root, makes the output folder and loads both
 * sources, so an instance exists only when all of that worked. A missing root or font, or a story
 * that fails with an I/O or data error, surfaces as a BuildException. Steps then ask OutPath where
 * to write and report through Log.
 */
using Pelko.Book;
using SkiaSharp;

namespace ContentBuilder;

/// <summary>Where the build reads its sources and writes its files, and what every step shares.</summary>
internal sealed class BuildContext
{
    private BuildContext(string repoRoot, string outDir, Story book, SKTypeface typeface)
    {
        RepoRoot = repoRoot;
        OutDir = outDir;
        Story = book;
        Typeface = typeface;
    }

    public string RepoRoot { get; }
    public string OutDir { get; }
    public Story Story { get; }

    /// <summary>The packaged font: every picture with text uses it, so the app can show the same glyphs.</summary>
    public SKTypeface Typeface { get; }

    public string SourceStoryPath => Path.Combine(RepoRoot, "content", "story", "story.json");
    public string SourceFontPath => Path.Combine(RepoRoot, "content", "fonts", "NanumGothicBold.ttf");

    public static BuildContext Create(string? outDir)
    {
        string root = FindRepoRoot();
        // Without an argument the output goes into the same content folder the sources are read
        // from; a relative argument is resolved against the current folder.
        string output = Path.GetFullPath(outDir ?? Path.Combine(root, "content"));
        Directory.CreateDirectory(output);
        return new BuildContext(root, output, LoadStory(Path.Combine(root, "content", "story", "story.json")),
            LoadFont(Path.Combine(root, "content", "fonts", "NanumGothicBold.ttf")));
    }

    /// <summary>Full path of a file under the output folder, its folder created.</summary>
    public string OutPath(params string[] parts)
    {
        // OutPath("art", "meshes", "ship.obj") creates art/meshes and returns the file's path, so
        // callers can open it for writing straight away.
        string path = Path.Combine([OutDir, .. parts]);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    public void Log(string line)
    {
        // Steps log from parallel branches; the lock lets one line finish before the next begins.
        lock (this) Console.WriteLine(line);
    }

    private static Story LoadStory(string path)
    {
        // Only I/O and invalid-data errors become build errors; other exceptions pass through
        // unchanged.
        try { return Story.Load(path); }
        catch (Exception e) when (e is IOException or InvalidDataException) { throw new BuildException(e.Message); }
    }

    private static SKTypeface LoadFont(string path)
    {
        if (!File.Exists(path)) throw new BuildException($"font missing: {path}");
        return SKTypeface.FromFile(path) ?? throw new BuildException($"font unreadable: {path}");
    }

    private static string FindRepoRoot()
    {
        // The search starts in the current folder itself and climbs until Parent is null at the
        // drive root.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelko.slnx"))) return dir.FullName;
        throw new BuildException("run from inside the repository (Pelko.slnx not found above the current folder)");
    }
}
