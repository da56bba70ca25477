using Pelko.Engine.Scenes;

namespace Pelko.Engine.Assets;

/// <summary>
/// The packaged content folder: assets by path relative to it, scenes under "scenes/", templates under
/// "templates/". Loaded assets are cached by path. Main thread, except the asynchronous loads' file reads.
/// </summary>
public sealed class ContentStore
{
    private readonly Dictionary<string, Asset> _cache = [];
    private readonly Dictionary<string, Template> _templates = [];

    public ContentStore(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    public ComponentTypes Types { get; } = new();

    /// <summary>
    /// Whether a scene or template that refers to an asset that cannot be read still builds, with one error line and
    /// that field (or list entry) left empty, instead of failing whole. The app sets it; the content check does not.
    /// </summary>
    public bool LeavesUnreadableAssetsEmpty { get; init; }

    /// <summary>The full path of a content path; absolute paths are taken as they are.</summary>
    public string Resolve(string path) => Path.IsPathRooted(path) ? path : Path.GetFullPath(Path.Combine(Root, path));

    public bool Exists(string path) => File.Exists(Resolve(path));

    /// <summary>Loads (once) the asset at a content path; throws <see cref="InvalidDataException"/> or <see cref="FileNotFoundException"/> with the path.</summary>
    public T Load<T>(string path) where T : Asset => (T)Load(typeof(T), path);

    public Asset Load(Type type, string path)
    {
        var key = type.Name + ":" + path;
        if (_cache.TryGetValue(key, out var known)) return known;
        Asset asset;
        if (type == typeof(Mesh) && path.StartsWith(Mesh.BuiltinPrefix, StringComparison.Ordinal))
            asset = new Mesh { Name = path };
        else
        {
            var full = Resolve(path);
            if (!File.Exists(full)) throw new FileNotFoundException($"no file at {path}", full);
            asset = type.Name switch
            {
                nameof(Texture) => Texture.FromFile(full),
                nameof(AudioClip) => AudioClip.FromFile(full),
                nameof(Mesh) => new Mesh { FilePath = full, Name = Path.GetFileNameWithoutExtension(full) },
                nameof(Font) => new Font { FilePath = full, Name = Path.GetFileNameWithoutExtension(full) },
                nameof(Shader) => new Shader { FilePath = full, Name = Path.GetFileNameWithoutExtension(full) },
                nameof(Material) => Material.Load(full, this),
                _ => throw new ArgumentException($"{type.Name} is not an asset type"),
            };
        }
        _cache[key] = asset;
        return asset;
    }

    /// <summary>Loads an audio clip from a local file on a worker thread; a routine waits on the request.</summary>
    public AssetRequest<AudioClip> LoadAudioClipAsync(string localPath)
    {
        var request = new AssetRequest<AudioClip>();
        Task.Run(() =>
        {
            try { request.Complete(AudioClip.FromFile(localPath), null); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                request.Complete(null, e.Message);
            }
        });
        return request;
    }

    /// <summary>The template at a resource path such as "Pages/PB_1" (the file templates/Pages/PB_1.json).</summary>
    public Template LoadTemplate(string resourcePath)
    {
        if (_templates.TryGetValue(resourcePath, out var known)) return known;
        var file = Path.Combine(Root, "templates", resourcePath + ".json");
        var template = Template.Parse(resourcePath, file, this);
        _templates[resourcePath] = template;
        return template;
    }

    /// <summary>The template at a resource path, or null when there is no such file (a malformed one still fails).</summary>
    public Template? TryLoadTemplate(string resourcePath) =>
        _templates.ContainsKey(resourcePath) || File.Exists(Path.Combine(Root, "templates", resourcePath + ".json"))
            ? LoadTemplate(resourcePath)
            : null;
}
