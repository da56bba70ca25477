namespace Pelko.Files;

/// <summary>
/// The app's own files that this run cannot save (the settings, the progress), by path: the stores that find one say
/// why in the log, and the start screen tells the reader once a run that what they choose now will not be kept.
/// </summary>
public sealed class UnsavedFiles
{
    private readonly List<string> _paths = [];
    private int _told;

    public IReadOnlyList<string> Paths => _paths;

    public void Add(string path)
    {
        if (!_paths.Contains(path)) _paths.Add(path);
    }

    /// <summary>The paths added since the last call: each is shown to the reader once.</summary>
    public IReadOnlyList<string> TakeUntold()
    {
        var untold = _paths.Skip(_told).ToArray();
        _told = _paths.Count;
        return untold;
    }
}
