namespace Pelko.Platform;

/// <summary>Opens web pages in the reader's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an http or https address; false (with nothing opened) for any other kind of address.</summary>
    bool Open(string url);
}
