namespace Pelko.Platform;

/// <summary>What became of a request to open a web page.</summary>
public enum UrlOpenResult
{
    /// <summary>The page was handed to the browser.</summary>
    Opened,

    /// <summary>The address is not an absolute http or https address; nothing was started.</summary>
    NotAWebAddress,

    /// <summary>The system has no program to open web pages with, or it could not be started.</summary>
    NoBrowser,
}
