namespace Pelko.Engine.Core;

/// <summary>Platform ids as the app's input code knows them.</summary>
public static class Platforms
{
    /// <summary>A desktop development run: input comes from the mouse.</summary>
    public const int Desktop = 7;

    /// <summary>A phone: input comes from touches.</summary>
    public const int Phone = 11;
}
