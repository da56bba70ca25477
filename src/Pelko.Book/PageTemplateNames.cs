namespace Pelko.Book;

/// <summary>
/// Where the page-pair arrangement finds a page's template: "Pages/P", the first letter of the page's target name,
/// "_" and the side digit, upper-cased ("b-1" under a handler whose name ends in 1 gives "Pages/PB_1"). The side is 1
/// when the handler object's name ends in 1 and 2 otherwise. Used by the page handlers and the content check.
/// </summary>
public static class PageTemplateNames
{
    public const string Folder = "Pages";

    /// <summary>The template resource path, or null for an empty target name.</summary>
    public static string? For(string targetName, string handlerName)
    {
        if (targetName.Length == 0) return null;
        var side = handlerName.EndsWith('1') ? "1" : "2";
        return Folder + "/P" + (targetName[0] + "_" + side).ToUpperInvariant();
    }
}
