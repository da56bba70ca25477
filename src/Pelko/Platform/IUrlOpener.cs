namespace Pelko.Platform;

/// <summary>Opens web pages in the reader's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an http or https address; any other kind of address opens nothing.</summary>
    UrlOpenResult Open(string url);
}
