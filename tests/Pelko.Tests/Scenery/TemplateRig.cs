using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Scenery;

namespace Pelko.Tests.Scenery;

/// <summary>
/// A headless world on a manual clock with a seeded random, building objects from template text the way scene
/// files set them (private scene-data fields included). Templates are written to a temporary content folder;
/// assets are named by absolute paths into the repository's content.
/// </summary>
internal sealed class TemplateRig : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pelko-scenery-" + Guid.NewGuid().ToString("N"));
    private int _count;

    public TemplateRig(int seed = 7)
    {
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        var content = new ContentStore(_root);
        content.Types.Add(typeof(HumpBackWhale).Assembly);
        Host = new Headless(content);
        World.Random = new Random(seed);
    }

    public Headless Host { get; }

    public World World => Host.World;

    /// <summary>A fresh instance of the object described by <paramref name="json"/> (one template object).</summary>
    public SceneObject Build(string json, Transform? parent = null)
    {
        var name = $"T{_count++}";
        File.WriteAllText(Path.Combine(_root, "templates", name + ".json"), json);
        return World.Instantiate(World.Content.LoadTemplate(name), parent);
    }

    /// <summary>A file of the repository's content as a path a template can name.</summary>
    public static string Asset(string path) => Path.Combine(Testing.RepositoryContent.Folder, path).Replace('\\', '/');

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
