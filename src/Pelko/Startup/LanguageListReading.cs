namespace Pelko.Startup;

/// <summary>What reading one publisher's list gave: the usable entries in order, and a line for each problem.</summary>
/// <param name="Entries">The entries that were read and passed the checks, in the list's order.</param>
/// <param name="Problems">One line per entry or value that could not be used.</param>
public sealed record LanguageListReading(IReadOnlyList<RemoteLanguage> Entries, IReadOnlyList<string> Problems);
