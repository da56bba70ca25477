using System.Collections;
using System.Reflection;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Scenes;
using Pelko.Engine.Time;
using Pelko.Engine.Video;

namespace Pelko.Content.Checking;

/// <summary>
/// Loads every scene of the build list, in order and in one headless world as the app does (so objects that
/// survive scene loads are there for the next scene), and instantiates every template file, through the engine's
/// own loader; then checks each file the built components refer to. Nothing is stepped: components are created
/// and enabled, but never started.
/// </summary>
internal sealed class SceneCheck(CheckRun run, IReadOnlyCollection<Assembly> componentAssemblies)
{
    private const string BuildList = "scenes/build.json";
    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const int MaxDepth = 4;

    /// <summary>The scene and template files that were read, relative to the content folder.</summary>
    public List<string> SourceFiles { get; } = [];

    /// <summary>Every template that loaded, by resource path, with the type names of its root's components.</summary>
    public Dictionary<string, string[]> LoadedTemplates { get; } = [];

    public void Run()
    {
        Scenes();
        Templates();
    }

    private const string LeftEmpty = "; left empty";

    // The asset faults already told: an asset used in many places of one file is one line for it.
    private readonly HashSet<string> _assetFaults = new(StringComparer.Ordinal);

    /// <summary>
    /// A world on the content folder whose loader leaves an asset that cannot be read empty, with a line, as the
    /// app's does: one damaged picture or sound is told, and the rest of its scene is still built and checked.
    /// </summary>
    private Headless NewWorld()
    {
        var content = new ContentStore(run.Root) { LeavesUnreadableAssetsEmpty = true };
        foreach (var assembly in componentAssemblies) content.Types.Add(assembly);
        var headless = new Headless(content);
        headless.World.Log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Error && line.Text.EndsWith(LeftEmpty, StringComparison.Ordinal)) AssetFault(line.Text[..^LeftEmpty.Length]);
        };
        return headless;
    }

    /// <summary>A loader's line "FILE: OBJECT FIELD: TYPE 'PATH': WHY" as a problem of FILE, once a file per asset and cause.</summary>
    private void AssetFault(string text)
    {
        var fileEnd = text.IndexOf(": ", StringComparison.Ordinal);
        if (fileEnd < 0)
        {
            run.Add(BuildList, text);
            return;
        }
        var fieldEnd = text.IndexOf(": ", fileEnd + 2, StringComparison.Ordinal);
        if (!_assetFaults.Add(fieldEnd < 0 ? text : text[..fileEnd] + text[fieldEnd..])) return;
        // The engine names files relative to the content folder's parent.
        var parent = Path.GetDirectoryName(run.Root) ?? run.Root;
        run.Add(run.Relative(Path.GetFullPath(Path.Combine(parent, text[..fileEnd]))), text[(fileEnd + 2)..]);
    }

    private void Scenes()
    {
        if (!run.Exists(BuildList)) return;
        run.Read(BuildList);
        var headless = NewWorld();
        List<string> names;
        try { names = headless.World.Scenes.BuildList; }
        catch (SceneDataException e) { run.Add(e); return; }
        catch (InvalidOperationException) { run.Add(BuildList, "every entry of \"scenes\" must be a scene name"); return; }
        if (names.Count == 0) run.Add(BuildList, "lists no scenes");
        foreach (var name in names)
        {
            // The name becomes a path: only a plain file name under scenes/ is loaded.
            if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or ".." || name.Contains('\\') || name.Any(char.IsControl))
            {
                run.Add(BuildList, $"'{name}' is not a scene name (a file name under scenes/, without .json)");
                continue;
            }
            var file = $"scenes/{name}.json";
            SourceFiles.Add(file);
            if (Build(file, () => headless.World.Scenes.LoadNow(name)))
            {
                run.Scenes++;
                foreach (var root in headless.World.Roots.ToArray()) Walk(root, file, headless.World.Content);
            }
        }
    }

    private void Templates()
    {
        var folder = run.Full("templates");
        if (!Directory.Exists(folder)) return;
        var headless = NewWorld();
        foreach (var path in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var file = run.Relative(path);
            var resource = Path.GetRelativePath(folder, path)[..^".json".Length].Replace('\\', '/');
            SourceFiles.Add(file);
            SceneObject? instance = null;
            if (Build(file, () => instance = headless.World.Instantiate(headless.World.Content.LoadTemplate(resource))))
            {
                run.Templates++;
                LoadedTemplates[resource] = [.. instance!.Components.Select(c => c.GetType().Name)];
                Walk(instance!, file, headless.World.Content);
            }
        }
    }

    /// <summary>Runs one load; false, with one problem line, when it fails.</summary>
    private bool Build(string file, Action load)
    {
        run.Read(file);
        try
        {
            load();
            return true;
        }
        catch (SceneDataException e) { run.Add(e); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A component's constructor or setter that throws is a fault of the scene's code, not a reason to stop checking.
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            run.Add(file, $"cannot be loaded: {inner.GetType().Name}: {inner.Message}");
        }
        return false;
    }

    private void Walk(SceneObject obj, string file, ContentStore content)
    {
        foreach (var component in obj.Components)
        {
            var type = component.GetType();
            var where = $"{file} {obj.Path} [{type.Name}]";
            if (component is VideoPlayer { url.Length: > 0 } video && VideoPath(video.url, content) is { } videoPath) run.Video(run.Relative(videoPath), where + ".url");
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var field in t.GetFields(FieldFlags))
                    Visit(field.GetValue(component), $"{where}.{field.Name}", 0);
        }
        foreach (var child in obj.Transform.Children.ToArray()) Walk(child.SceneObject, file, content);
    }

    /// <summary>The file a video URL plays, as the host opens it: a file URL's path, else a content path.</summary>
    private static string? VideoPath(string url, ContentStore content)
    {
        if (url.StartsWith("file://", StringComparison.Ordinal)) return Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.LocalPath : null;
        return url.Contains("://", StringComparison.Ordinal) ? null : content.Resolve(url);
    }

    /// <summary>Finds the file assets in a field's value: directly, in lists, and in the plain records scene data can give.</summary>
    private void Visit(object? value, string where, int depth)
    {
        switch (value)
        {
            case null or string or Delegate or Component or SceneObject or Transform or Template or World:
                return;
            case Asset asset:
                Check(asset, where);
                return;
            case IEnumerable items when depth < MaxDepth:
                foreach (var item in items)
                {
                    if (item is null || item.GetType().IsPrimitive) continue;
                    Visit(item, where, depth + 1);
                }
                return;
        }
        var type = value.GetType();
        if (depth >= MaxDepth || type.IsPrimitive || type.IsEnum || !componentAssemblies.Contains(type.Assembly) && type.Assembly != typeof(Component).Assembly) return;
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            Visit(field.GetValue(value), $"{where}.{field.Name}", depth + 1);
    }

    private void Check(Asset asset, string where)
    {
        if (asset.FilePath is not { } path) return;
        var file = run.Relative(path);
        switch (asset)
        {
            case Texture: run.Picture(file, where); break;
            case Mesh: run.Mesh(file, where); break;
            case AudioClip: run.Audio(file, where); break;
            case Font: run.Font(file, where); break;
            case Shader: run.Shader(file, where); break;
            case Material material:
                run.Read(file);
                Check(material.Shader, where + ".shader");
                foreach (var (name, texture) in material.Textures) Check(texture, $"{where}.textures.{name}");
                break;
        }
    }
}
