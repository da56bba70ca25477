using Pelko.Engine.Core;
using Pelko.Files;
using Pelko.Platform;

namespace Pelko.Languages;

/// <summary>
/// Keeps the reader's progress in "playerInfo.dat" in the data folder. One instance lives per run and its object
/// survives scene loads; a later one removes its own object when it is created. The record is loaded when the
/// live instance starts and saved whenever a page is cleared, except in all-open mode. Main thread.
/// </summary>
public class DataController : Component
{
    public const char ENDING_CLEARED = '1';
    public const char ENDING_NOT_CLEARED = '0';
    public const int PAGE_ALL_OPEN = 9999;

    /// <summary>All-open mode (scene-set): every page counts as open and nothing is saved.</summary>
    public bool IsAllOpen;

    private static DataController? dataController;
    private UserData userData = new();
    private bool isToSave;

    /// <summary>Set when the file could not be opened, or was unreadable and could not be moved aside: saving would overwrite it, so saves are refused.</summary>
    private bool _fileBlocked;

    /// <summary>Set once a save problem has been said (at load, or by a failed save), until a save succeeds.</summary>
    private bool _saveProblemTold;

    private string FilePath => Path.Combine(World.Services.Require<IAppFolders>().DataFolder, ProgressFile.FileName);

    public void Save()
    {
        if (IsAllOpen) return;
        // Said at load: every save would say it again.
        if (_fileBlocked) return;
        var path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllBytes(path, ProgressFile.Write(userData));
            _saveProblemTold = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveProblemTold) Log.Error($"progress not saved to {path}: {e.Message}");
            _saveProblemTold = true;
        }
    }

    /// <summary>
    /// Reads the progress file, or starts a new record when there is none. A file that is not a readable record, or a
    /// folder where the file belongs, is renamed to "playerInfo.dat.bad" with an error line and a new record is used,
    /// so what the reader had is kept. A file that cannot be opened at all (permissions, an I/O error) may still be
    /// sound: it is left where it is, the run goes on with a new record in memory, and nothing is saved over it. That,
    /// or a data folder where no file can be written, is said once here and added to the <see cref="UnsavedFiles"/>
    /// for the start screen.
    /// </summary>
    public void Load()
    {
        var path = FilePath;
        userData = new UserData();
        _fileBlocked = false;
        _saveProblemTold = false;
        Read(path);
        if (!_fileBlocked && !IsAllOpen && AtomicFile.WriteProblem(path) is { } problem)
        {
            Log.Error($"progress cannot be saved to {path} ({problem}): this run's progress is not kept");
            _saveProblemTold = true;
        }
        if (_fileBlocked || _saveProblemTold) World.Services.Get<UnsavedFiles>()?.Add(path);
    }

    private void Read(string path)
    {
        if (Directory.Exists(path))
        {
            SetAsideUnreadable(path, "a folder stands where the file belongs");
            return;
        }
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > ProgressFile.MaxLength)
            {
                SetAsideUnreadable(path, $"{length} bytes is too long for a progress file");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileBlocked = true;
            Log.Error($"{ProgressFile.FileName} cannot be opened ({e.Message}): left as it is; this run's progress is not kept");
            return;
        }
        try
        {
            userData = ProgressFile.Read(bytes);
        }
        catch (InvalidDataException e)
        {
            SetAsideUnreadable(path, e.Message);
        }
    }

    private void SetAsideUnreadable(string path, string why)
    {
        userData = new UserData();
        try
        {
            var moved = SetAside.Move(path);
            Log.Error($"{ProgressFile.FileName} is not readable progress ({why}): kept as {Path.GetFileName(moved)}, starting with new progress");
        }
        catch (Exception moveFault) when (moveFault is IOException or UnauthorizedAccessException)
        {
            _fileBlocked = true;
            Log.Error($"{ProgressFile.FileName} is not readable progress ({why}) and cannot be moved aside ({moveFault.Message}): starting with new progress that is not kept");
        }
    }

    public int GetPageCleared() => IsAllOpen ? PAGE_ALL_OPEN : userData.GetClearedPage();

    /// <summary>Records a cleared page and the page to show next (from 1000 up: an ending reached), then saves.</summary>
    public void SetPageCleared(int pageClearedInput, int nextPageInput)
    {
        userData.Initiate();
        userData.SetPage(pageClearedInput);
        userData.SetNextPage(nextPageInput);
        Save();
    }

    public bool IsFirstPage() => !IsAllOpen && userData.GetClearedPage() == UserData.INITIAL_PAGE;

    public bool IsInitiated() => IsAllOpen || userData.IsInitiated();

    public int GetNextPage() => userData.GetNextPage();

    public string? GetEndingString() => userData.GetEndingString();

    /// <summary>Marks an ending in memory; the next save writes it.</summary>
    public void OnCleared(int endingPhase) => userData.OnCleared(endingPhase);

    public bool IsRetrial() => userData.IsRetrial;

    /// <summary>The record in memory, for tests and tools of this module.</summary>
    internal UserData Record => userData;

    protected override void OnCreate()
    {
        // An instance of an earlier world, or one whose object is gone, no longer counts as live.
        if (dataController is { IsDestroyed: false } live && live.World == World && live != this)
        {
            World.Destroy(SceneObject);
            return;
        }
        dataController = this;
        SceneObject.SurvivesSceneLoads = true;
    }

    protected override void OnStart() => Load();

    protected override void OnUpdate()
    {
        if (!isToSave) return;
        Save();
        isToSave = false;
    }

    protected override void OnDestroy()
    {
        if (dataController == this) dataController = null;
    }
}
