using Pelko.Desktop.Platform;

namespace Pelko.Desktop.Host;

/// <summary>What the command line asked of a windowed run.</summary>
internal sealed record HostOptions
{
    public string? Scene { get; init; }
    /// <summary>Every folder of the run (--data-dir among them), after the XDG conventions.</summary>
    public XdgFolders Folders { get; init; } = new();
    public string? LogFile { get; init; }
    public string? Script { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Whether the size is the default one, which a high-density screen makes larger.</summary>
    public bool DefaultSize { get; init; } = true;
    public bool Fullscreen { get; init; }
    public string? Bucket { get; init; }
    public string? Config { get; init; }
    public string? ShopUrl { get; init; }
    public string? RecordAudio { get; init; }
    public string? FrameStats { get; init; }
    public bool Verbose { get; init; }
}
