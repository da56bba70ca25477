using System.Text;
using Pelko.Content.Files;
using Pelko.Content.Fonts;
using Pelko.Engine.Assets;
using Pelko.Engine.Scenes;

namespace Pelko.Content.Checking;

/// <summary>
/// One run of the content check: the folder, the problem lines found so far, what was checked, and the file
/// checks every part shares. Each file is read once however many scenes use it.
/// </summary>
internal sealed class CheckRun(string contentDir)
{
    private readonly HashSet<string> _checked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PictureInfo?> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TrueTypeCmap?> _fonts = new(StringComparer.Ordinal);

    public string Root { get; } = Path.GetFullPath(contentDir);

    public List<string> Problems { get; } = [];

    public int Files => _checked.Count;

    public int Scenes { get; set; }

    public int Templates { get; set; }

    public int Texts { get; set; }

    public string Full(string relative) => Path.GetFullPath(Path.Combine(Root, relative));

    /// <summary>A path as problem lines name it: relative to the content folder, with "/".</summary>
    public string Relative(string full)
    {
        var relative = Path.GetRelativePath(Root, full);
        return relative.StartsWith("..", StringComparison.Ordinal) ? full : relative.Replace('\\', '/');
    }

    public void Add(string file, string what) => Problems.Add($"{file}: {what}");

    /// <summary>A scene or template fault, its file named like every other line.</summary>
    public void Add(SceneDataException e)
    {
        // The engine names files relative to the content folder's parent.
        var parent = Path.GetDirectoryName(Root) ?? Root;
        var file = Relative(Path.GetFullPath(Path.Combine(parent, e.File)));
        Add(file, $"{e.ObjectPath ?? "(file)"}{(e.Field is null ? "" : " " + e.Field)}: {e.Problem}");
    }

    /// <summary>False, with a problem line, when the file is not there (or a folder is there in its place).</summary>
    public bool Exists(string relative, string? usedBy = null)
    {
        if (File.Exists(Full(relative))) return true;
        Add(relative, (Directory.Exists(Full(relative)) ? "is a folder, not a file" : "missing") + UsedBy(usedBy));
        return false;
    }

    /// <summary>Checks a picture once; its header when it decodes, else null with a problem line.</summary>
    public PictureInfo? Picture(string relative, string? usedBy = null)
    {
        var full = Full(relative);
        if (_pictures.TryGetValue(full, out var known)) return known;
        if (!Exists(relative, usedBy)) return null;
        var info = PictureFile.Read(full, out var problem);
        _pictures[full] = info;
        _checked.Add(full);
        if (info is null) Add(relative, problem + UsedBy(usedBy));
        else if (FormatOfName(relative) is { } named && named != info.Format)
            Add(relative, $"is a {info.Format} picture under a .{Path.GetExtension(relative).TrimStart('.')} name" + UsedBy(usedBy));
        return info;
    }

    public void Audio(string relative, string? usedBy = null)
    {
        if (!Exists(relative, usedBy) || !_checked.Add(Full(relative))) return;
        try
        {
            if (AudioClip.FromFile(Full(relative)).Length <= 0) Add(relative, "holds no sound" + UsedBy(usedBy));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Add(relative, Plain(e.Message, relative) + UsedBy(usedBy));
        }
    }

    public void Video(string relative, string? usedBy = null)
    {
        if (!Exists(relative, usedBy) || !_checked.Add(Full(relative))) return;
        if (!VideoFile.Check(Full(relative), out var problem)) Add(relative, problem + UsedBy(usedBy));
    }

    public void Mesh(string relative, string? usedBy = null)
    {
        if (!Exists(relative, usedBy) || !_checked.Add(Full(relative))) return;
        if (ObjFile.Check(Full(relative), out var problem) is null) Add(relative, problem + UsedBy(usedBy));
    }

    /// <summary>The font's character map, or null with a problem line.</summary>
    public TrueTypeCmap? Font(string relative, string? usedBy = null)
    {
        var full = Full(relative);
        if (_fonts.TryGetValue(full, out var known)) return known;
        if (!Exists(relative, usedBy)) return null;
        _checked.Add(full);
        TrueTypeCmap? font = null;
        try { font = TrueTypeCmap.Load(full); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Add(relative, e.Message + UsedBy(usedBy));
        }
        _fonts[full] = font;
        return font;
    }

    /// <summary>
    /// A GLSL fragment shader as far as can be told without a GPU: UTF-8 text with a <c>#version</c> line and a
    /// <c>main</c>. The window compiles it and logs the compiler's messages.
    /// </summary>
    public void Shader(string relative, string? usedBy = null)
    {
        if (!Exists(relative, usedBy) || !_checked.Add(Full(relative))) return;
        string text;
        try { text = new UTF8Encoding(false, true).GetString(File.ReadAllBytes(Full(relative))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Add(relative, $"cannot be read as text: {e.Message}" + UsedBy(usedBy));
            return;
        }
        if (!text.TrimStart().StartsWith("#version", StringComparison.Ordinal) || !text.Contains("void main", StringComparison.Ordinal))
            Add(relative, "is not a GLSL shader (it needs a #version line first and a main function)" + UsedBy(usedBy));
    }

    /// <summary>Counts a file read by a check of its own (a list or document).</summary>
    public void Read(string relative) => _checked.Add(Full(relative));

    /// <summary>A list's or document's bytes, counted as read; null, with a problem line, when they cannot be read.</summary>
    public byte[]? Bytes(string relative)
    {
        Read(relative);
        try
        {
            return File.ReadAllBytes(Full(relative));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Add(relative, $"cannot be read: {e.Message}");
            return null;
        }
    }

    private static PictureFormat? FormatOfName(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" => PictureFormat.Png,
        ".jpg" or ".jpeg" => PictureFormat.Jpeg,
        _ => null,
    };

    private static string UsedBy(string? usedBy) => usedBy is null ? "" : $" (used by {usedBy})";

    /// <summary>The engine's messages start with the full path; the line already names the file.</summary>
    private string Plain(string message, string relative)
    {
        var full = Full(relative);
        return message.StartsWith(full, StringComparison.Ordinal) ? message[full.Length..].TrimStart(' ', ':') : message;
    }
}
