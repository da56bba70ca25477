using Pelko.Engine.Core;
using Pelko.Platform;
using Pelko.Vision;
using Pelko.Vision.Publishing;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// The book's printed pages for the tracker and the virtual desk, from the content's "print/pages" folder. The
/// page database is made on a thread-pool worker from start-up while the window opens: its features are read from
/// the file the content builder ships beside the pages, or, when that was made for other pages, taken once and kept
/// in the cache folder, so the next start with the same pages reads them instead.
/// Threads: <see cref="Read"/> and <see cref="Load"/> are called on the main thread; the built database is handed
/// back through the world's main-thread queue, where it is given to the tracker.
/// </summary>
internal static class TrackerPages
{
    public static string Folder(World world) => Path.Combine(world.Content.Root, "print", "pages");

    /// <summary>The pages the folder lists; a missing folder or a bad entry is logged and leaves the pages it has.</summary>
    public static IReadOnlyList<TargetFolderEntry> Read(World world)
    {
        var errors = new StringWriter();
        IReadOnlyList<TargetFolderEntry> entries = [];
        try
        {
            entries = TargetFolder.Read(Folder(world), errors);
        }
        catch (DirectoryNotFoundException e)
        {
            world.Log.Error($"tracker: {e.Message}");
        }
        LogLines(world, errors);
        return entries;
    }

    /// <summary>
    /// Builds the page database in the background and gives it to the tracker <paramref name="tracker"/> returns on
    /// the main thread then; when that is null (the camera part has been let go) the database is disposed.
    /// </summary>
    public static void Load(World world, Func<VisionArTracker?> tracker)
    {
        var pages = Folder(world);
        var cache = world.Services.Get<IAppFolders>() is { } folders ? Path.Combine(folders.CacheFolder, "tracker") : null;
        Task.Run(() =>
        {
            var errors = new StringWriter();
            return (cache is null ? TargetFolder.Load(pages, errors) : Build(pages, cache, errors), errors);
        }).ContinueWith(t => world.MainThread.Post(() =>
        {
            if (t.IsFaulted)
            {
                world.Log.Error($"tracker: the pages in {pages} could not be loaded: {t.Exception!.GetBaseException().Message}");
                return;
            }
            var (database, errors) = t.Result;
            LogLines(world, errors);
            if (database.CacheReport is { } cached) world.Log.Info($"tracker: {cached}");
            if (tracker() is { } given) given.Attach(database);
            else database.Dispose();
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// The folder's pages, their features read from the file the content builder ships beside them when it was made
    /// for these pages, else through the cache folder.
    /// </summary>
    private static TargetDatabase Build(string pages, string cache, TextWriter errors)
    {
        var database = new TargetDatabase();
        foreach (var entry in TargetFolder.Read(pages, errors))
        {
            try
            {
                database.AddTarget(entry.Name, entry.ImagePath, entry.WidthMetres);
            }
            catch (InvalidDataException e)
            {
                errors.WriteLine(e.Message);
            }
        }
        database.Build(cache, shippedFolder: pages);
        return database;
    }

    private static void LogLines(World world, StringWriter errors)
    {
        foreach (var line in errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            world.Log.Error($"tracker: {line}");
    }
}
