using System.Text.Json.Nodes;

namespace Pelko.Content.Tests;

/// <summary>A throwaway copy of the repository's content folder, for breaking one thing at a time.</summary>
internal sealed class ContentCopy : IDisposable
{
    /// <summary>
    /// The new GUID keeps instances apart, so tests running side by side don't touch each other's
    /// files.
    /// </summary>
    private readonly string _parent = Path.Combine(Path.GetTempPath(), $"pelko-content-{Guid.NewGuid():N}");

    public ContentCopy()
    {
        Root = Path.Combine(_parent, "content");
        Copy(new DirectoryInfo(RepositoryContent.Folder), Root);
    }

    public string Root { get; }

    public string Full(string relative) => Path.Combine(Root, relative);

    public void Delete(string relative) => File.Delete(Full(relative));

    public void Move(string from, string to) => File.Move(Full(from), Full(to));

    public void Write(string relative, string text)
    {
        // WriteAllText makes no folders, so a file in a new subfolder needs this first. An
        // existing file is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(Full(relative))!);
        File.WriteAllText(Full(relative), text);
    }

    public void Edit(string relative, string from, string to)
    {
        var text = File.ReadAllText(Full(relative));
        // Replace returns the text unchanged when nothing matches, and the test would then run on
        // undamaged content. When it does match, every occurrence is replaced.
        Assert.Contains(from, text);
        File.WriteAllText(Full(relative), text.Replace(from, to));
    }

    /// <summary>Puts one byte into a file after the first <paramref name="after"/>, as a damaged copy would hold.</summary>
    public void InsertByte(string relative, string after, byte value)
    {
        var data = File.ReadAllBytes(Full(relative));
        var at = data.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(after)) + after.Length;
        Assert.True(at >= after.Length, $"{relative} holds no {after}");
        File.WriteAllBytes(Full(relative), [.. data[..at], value, .. data[at..]]);
    }

    /// <summary>Keeps the first <paramref name="bytes"/> of a file, as a cut-off download would.</summary>
    public void Cut(string from, string to, int bytes)
    {
        var data = File.ReadAllBytes(Full(from));
        // The range throws if bytes is larger than the file.
        File.WriteAllBytes(Full(to), data[..bytes]);
    }

    /// <summary>Adds a scene to the end of the build list.</summary>
    public void AddScene(string name, string json)
    {
        Write($"scenes/{name}.json", json);
        AddToBuildList(name);
    }

    public void AddToBuildList(string name)
    {
        var list = JsonNode.Parse(File.ReadAllText(Full("scenes/build.json")))!;
        list["scenes"]!.AsArray().Add(name);
        File.WriteAllText(Full("scenes/build.json"), list.ToJsonString());
    }

    public void Dispose() => Directory.Delete(_parent, recursive: true);

    private static void Copy(DirectoryInfo from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in from.EnumerateFiles()) file.CopyTo(Path.Combine(to, file.Name));
        foreach (var dir in from.EnumerateDirectories()) Copy(dir, Path.Combine(to, dir.Name));
    }
}
