
namespace Pelko.Tests.Startup;

/// <summary>The repository's content folder, and copies of it for the start-scene tests.</summary>
internal static class RepoContent
{
    public static string Folder => RepositoryContent.Folder;

    /// <summary>
    /// A content folder that is the repository's (linked, not copied) except for the build list, which names the
    /// start scene and a bare "ARScene", so a test sees the AR scene load without building it.
    /// </summary>
    public static string LinkedWithBareArScene(string into)
    {
        var root = Path.Combine(into, "content");
        var scenes = Directory.CreateDirectory(Path.Combine(root, "scenes")).FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(Folder))
            if (Path.GetFileName(entry) != "scenes")
                Link(entry, Path.Combine(root, Path.GetFileName(entry)));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Folder, "scenes")))
            if (Path.GetFileName(file) is not ("build.json" or "ARScene.json"))
                File.CreateSymbolicLink(Path.Combine(scenes, Path.GetFileName(file)), file);
        File.WriteAllText(Path.Combine(scenes, "build.json"), """{ "scenes": ["Start", "ARScene"] }""");
        File.WriteAllText(Path.Combine(scenes, "ARScene.json"), """{ "objects": [ { "name": "BookController" } ] }""");
        return root;
    }

    private static void Link(string target, string link)
    {
        if (Directory.Exists(target)) Directory.CreateSymbolicLink(link, target);
        else File.CreateSymbolicLink(link, target);
    }
}
