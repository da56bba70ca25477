using Pelko.Engine.Scenes;

namespace Pelko.Desktop.Host;

/// <summary>The command line's --scene: a build index when it is a number, otherwise a scene file's name.</summary>
internal static class SceneChoice
{
    /// <summary>The scene's name, or null with <paramref name="problem"/> saying why and listing the scenes there are.</summary>
    public static string? Resolve(string nameOrIndex, SceneManager scenes, string contentRoot, out string? problem)
    {
        problem = null;
        var build = scenes.BuildList;
        if (int.TryParse(nameOrIndex, out var index))
        {
            if (index >= 0 && index < build.Count) return build[index];
            problem = $"no scene at build index {index}; {Known(build, contentRoot)}";
            return null;
        }
        if (Files(contentRoot).Contains(nameOrIndex, StringComparer.Ordinal)) return nameOrIndex;
        problem = $"no scene named '{nameOrIndex}'; {Known(build, contentRoot)}";
        return null;
    }

    private static string Known(List<string> build, string contentRoot)
    {
        var indexed = build.Select((name, i) => $"{i} {name}");
        var others = Files(contentRoot).Where(f => !build.Contains(f)).Order(StringComparer.Ordinal);
        return "the scenes are: " + string.Join(", ", indexed.Concat(others));
    }

    private static IEnumerable<string> Files(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "scenes");
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>()
            .Where(n => n != "build");
    }
}
