/*
 * Checks how a DataController loads, changes and saves the reader's progress in playerInfo.dat,
 * and what it does when that file cannot be read or written. Most tests put the file in the state
 * they need, call Start, which builds a new world and runs the one frame in which the store loads,
 * then change the record and read the file back with ProgressFile. Calling Start twice on the same
 * folder stands for closing and reopening the app. BadFile and Message build the damaged files,
 * some byte by byte through NrbfWriter.
 */
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Files;
using Pelko.Languages;
using Pelko.Platform;

namespace Pelko.Tests.Languages;

/// <summary>
/// The store keeps one live instance in a class-wide field, so all its tests live in this one class and run in turn,
/// and not beside the AR scene's tests, whose scene carries a store too.
/// </summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class DataControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees a file left by another.
    /// </summary>
    private readonly TemporaryAppFolders _folders = new();

    private string FilePath => Path.Combine(_folders.DataFolder, "playerInfo.dat");

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void ANewRecordStartsAtTheFirstPageWithNoEndings()
    {
        var (_, store) = Start();
        Assert.True(store.IsFirstPage());
        Assert.False(store.IsInitiated());
        Assert.Equal(4, store.GetPageCleared());
        Assert.Equal(5, store.GetNextPage());
        Assert.Equal("0000000000", store.GetEndingString());
        Assert.False(store.IsRetrial());
        // Starting alone writes nothing; the file appears with the first cleared page.
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// A next page of 1000 or more is an ending: 1003 marks position 1003 - 1000 = 3 and sends the
    /// reader to page 5. 999 is still an ordinary page. 1012 would be position 12, beyond the ten,
    /// so nothing is marked, but the next page is 5 all the same.
    /// </summary>
    [Theory]
    [InlineData(6, 7, 7, "0000000000")]
    [InlineData(9, 1003, 5, "0001000000")]
    [InlineData(9, 1000, 5, "1000000000")]
    [InlineData(9, 1009, 5, "0000000001")]
    [InlineData(8, 999, 999, "0000000000")]
    [InlineData(9, 1012, 5, "0000000000")]
    public void AClearedPageAppliesTheNextPageRuleAndIsSaved(int cleared, int next, int expectedNext, string expectedEndings)
    {
        var (_, store) = Start();
        store.SetPageCleared(cleared, next);

        Assert.True(store.IsInitiated());
        Assert.False(store.IsFirstPage());
        Assert.Equal(cleared, store.GetPageCleared());
        Assert.Equal(expectedNext, store.GetNextPage());
        Assert.Equal(expectedEndings, store.GetEndingString());

        // Reads the file itself, so the values are known to be on disk and not only in memory.
        var reloaded = ProgressFile.Read(File.ReadAllBytes(FilePath));
        Assert.Equal((true, cleared, expectedNext, expectedEndings), (reloaded.isInitiated, reloaded.clearedPage, reloaded.nextPage, reloaded.endingString));
    }

    [Fact]
    public void EndingsStayMarkedAndAreNotSavedUntilAPageIsCleared()
    {
        var (_, store) = Start();
        // Position 12 lies outside the ten endings and is ignored without an error.
        store.OnCleared(12);
        Assert.Equal("0000000000", store.GetEndingString());
        store.OnCleared(3);
        // Marking an ending twice must leave it marked, not switch it back.
        store.OnCleared(3);
        store.OnCleared(7);
        Assert.Equal("0001000100", store.GetEndingString());
        Assert.False(File.Exists(FilePath));

        // The save writes the whole record, so endings 3 and 7 go to disk together with ending 0
        // from this call.
        store.SetPageCleared(5, 1000);
        Assert.Equal("1001000100", ProgressFile.Read(File.ReadAllBytes(FilePath)).endingString);
    }

    [Fact]
    public void AllOpenModeOpensEveryPageAndNeverWritesTheFile()
    {
        var (_, store) = Start(allOpen: true);
        Assert.Equal(9999, store.GetPageCleared());
        Assert.False(store.IsFirstPage());
        Assert.True(store.IsInitiated());

        // The change still takes effect in memory, as the next page and ending 2 show below; only
        // the file is left out, even on a direct Save, and the cleared page stays 9999.
        store.SetPageCleared(6, 1002);
        store.Save();

        Assert.False(File.Exists(FilePath));
        Assert.Equal(5, store.GetNextPage());
        Assert.Equal("0010000000", store.GetEndingString());
        Assert.Equal(9999, store.GetPageCleared());
    }

    [Fact]
    public void ARestartLoadsTheSameSevenStoredValues()
    {
        var (_, first) = Start();
        first.OnCleared(2);
        // Setting the flag on the record saves nothing by itself; the SetPageCleared that follows
        // carries it to the file.
        first.Record.IsRetrial = true;
        first.SetPageCleared(8, 9);

        var (_, second) = Start();
        var a = first.Record;
        var b = second.Record;
        Assert.Equal(
            (a.ENDING_COUNTER, a.isInitiated, a.clearedPage, a.nextPage, a.isRetrial, a.endingString, a.ENDING_BASE),
            (b.ENDING_COUNTER, b.isInitiated, b.clearedPage, b.nextPage, b.isRetrial, b.endingString, b.ENDING_BASE));
        // Comparing the two records would miss a value that is wrong in both, so the loaded one is
        // also checked against fixed values.
        Assert.Equal((10, true, 8, 9, true, "0010000000", 1000), (b.ENDING_COUNTER, b.isInitiated, b.clearedPage, b.nextPage, b.isRetrial, b.endingString, b.ENDING_BASE));
        Assert.True(second.IsRetrial());
    }

    [Fact]
    public void AHandLaidFileFromAnotherWriterLoadsAtStart()
    {
        File.WriteAllBytes(FilePath, ProgressFileTests.HandLaidFixture());
        var (_, store) = Start();
        // The expected values differ from a new record's 4, 5 and ten zeros, so a silent fall back
        // to a new record would fail here.
        Assert.Equal(7, store.GetPageCleared());
        Assert.Equal(8, store.GetNextPage());
        Assert.True(store.IsInitiated());
        Assert.True(store.IsRetrial());
        Assert.Equal("0100000001", store.GetEndingString());
    }

    [Fact]
    public void AStoredRecordWithNoEndingStringCountsEveryEndingAsNotReached()
    {
        File.WriteAllBytes(FilePath, ProgressFileTests.HandLaidFixture(nullEndingString: true));
        var (_, store) = Start();
        // Loading keeps the null as it is; the string of ten zeros is made only when an ending has
        // to be marked, here 1004 - 1000 = 4.
        Assert.Null(store.GetEndingString());
        store.SetPageCleared(9, 1004);
        Assert.Equal("0000100000", store.GetEndingString());
    }

    /// <summary>
    /// The names travel to BadFile, which throws on one it does not know, so a new entry here needs
    /// a new arm there. xUnit requires the member to be public and static.
    /// </summary>
    public static readonly TheoryData<string> BadFiles = ["empty", "truncated", "random bytes", "foreign class", "not a class", "wrong member type", "missing member", "negative ending count", "too long"];

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileIsSetAsideAndANewRecordUsed(string kind)
    {
        var bad = BadFile(kind);
        File.WriteAllBytes(FilePath, bad);

        var (world, store) = Start();

        Assert.True(store.IsFirstPage());
        Assert.Equal("0000000000", store.GetEndingString());
        // The file is moved away, not copied, and its bytes stay as they were, so what the reader
        // had can still be examined.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(bad, File.ReadAllBytes(FilePath + ".bad"));
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("playerInfo.dat is not readable progress", StringComparison.Ordinal) && l.Text.Contains("kept as playerInfo.dat.bad"));

        // The run goes on normally: the next save makes a fresh file and leaves the one set aside
        // untouched.
        store.SetPageCleared(6, 7);
        Assert.Equal(6, ProgressFile.Read(File.ReadAllBytes(FilePath)).clearedPage);
        Assert.Equal(bad, File.ReadAllBytes(FilePath + ".bad"));
    }

    [Fact]
    public void ASecondUnreadableFileDoesNotReplaceTheFirstOneSetAside()
    {
        File.WriteAllBytes(FilePath, [1, 2, 3]);
        Start();
        // Nothing was saved in between, so the place is free again and the second bad file can be
        // laid there; it gets the suffix .bad.2 because .bad is taken.
        File.WriteAllBytes(FilePath, [4, 5, 6]);
        Start();
        Assert.Equal([1, 2, 3], File.ReadAllBytes(FilePath + ".bad"));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(FilePath + ".bad.2"));
    }

    [Fact]
    public void AFolderWhereTheFileBelongsIsSetAsideWholeAtStartAndProgressIsSavedAgain()
    {
        // The folder is not empty, so a plain delete or an overwriting move would fail or lose the
        // reader's file.
        Directory.CreateDirectory(Path.Combine(FilePath, "inner"));
        File.WriteAllText(Path.Combine(FilePath, "inner", "kept.txt"), "the reader's");
        var unsaved = new UnsavedFiles();

        var (world, store) = Start(unsaved: unsaved);

        Assert.Equal("the reader's", File.ReadAllText(Path.Combine(FilePath + ".bad", "inner", "kept.txt")));
        var line = Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("playerInfo.dat is not readable progress (a folder stands where the file belongs): kept as playerInfo.dat.bad", line.Text);
        // With the folder out of the way saving works, so the path must not be reported as
        // unsaved.
        Assert.Empty(unsaved.Paths);
        store.SetPageCleared(6, 7);
        Assert.Equal(6, ProgressFile.Read(File.ReadAllBytes(FilePath)).clearedPage);
    }

    [Fact]
    public void SavesThatFailAfterAGoodStartSayItOnceUntilOneSucceeds()
    {
        var (world, store) = Start();
        Directory.CreateDirectory(FilePath); // made by something else while the app runs: the rename into place fails
        store.SetPageCleared(6, 7);
        store.SetPageCleared(7, 8);
        // A failed save does not undo the change in memory.
        Assert.Equal(7, store.GetPageCleared());
        // Two saves failed, but only the first is logged.
        Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("progress not saved to", StringComparison.Ordinal));

        Directory.Delete(FilePath);
        // A save that succeeds ends the silence, so the failure after it is logged again, which
        // brings the errors to two.
        store.SetPageCleared(8, 9);
        Assert.Equal(8, ProgressFile.Read(File.ReadAllBytes(FilePath)).clearedPage);
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        store.SetPageCleared(9, 10);
        Assert.Equal(2, world.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    public static readonly TheoryData<string> UnsavedCases = ["a file that cannot be opened", "a data folder under a file"];

    /// <summary>What keeps this run's progress from lasting is said once, at start, for the start screen too; saves say no more, and write over nothing.</summary>
    [Theory]
    [MemberData(nameof(UnsavedCases))]
    public void ProgressThatCannotBeSavedIsSaidOnceAtStartAndNeverSavedOver(string kind)
    {
        IAppFolders folders = _folders;
        // The link exists but cannot be read, while the other case has a data folder that cannot
        // even be created, because a plain file stands in its path.
        if (kind == "a file that cannot be opened")
            File.CreateSymbolicLink(FilePath, "/proc/self/mem"); // reading through it fails with an I/O error, whoever runs the test
        else
        {
            var file = Path.Combine(_folders.Root, "plain file");
            File.WriteAllText(file, "not a folder");
            folders = new FixedFolders(Path.Combine(file, "data"), _folders.CacheFolder);
        }
        var unsaved = new UnsavedFiles();

        var (world, store) = Start(folders: folders, unsaved: unsaved);
        store.SetPageCleared(6, 7);
        store.SetPageCleared(7, 8);

        Assert.Equal(7, store.GetPageCleared());
        // One entry after a start and two saves: the path is reported once, not once per failure.
        Assert.Equal([Path.Combine(folders.DataFolder, "playerInfo.dat")], unsaved.Paths);
        var line = Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.EndsWith("progress is not kept", line.Text);
        if (kind == "a file that cannot be opened")
        {
            // A save that renamed a new file into place would have replaced the link, so finding
            // it unchanged shows that nothing was written over it.
            Assert.Equal("/proc/self/mem", new FileInfo(FilePath).LinkTarget);
            // No .bad copy and no temporary file may be left beside it either.
            Assert.Equal(["playerInfo.dat"], Directory.GetFileSystemEntries(_folders.DataFolder).Select(Path.GetFileName));
        }
    }

    /// <summary>
    /// Only names the folders and creates nothing, unlike TemporaryAppFolders, so a test can hand
    /// the store a path that cannot exist.
    /// </summary>
    private sealed record FixedFolders(string DataFolder, string CacheFolder) : IAppFolders;

    [Fact]
    public void OnlyTheFirstInstanceLivesAndItOutlastsSceneLoads()
    {
        var content = Path.Combine(_folders.CacheFolder, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "Next.json"), """{"objects": [{"name": "Other"}]}""");
        var h = new Headless(new ContentStore(content));
        // The service has to be there before the first step, when the store starts and looks for
        // its folders.
        h.World.Services.Add<IAppFolders>(_folders);
        var first = h.World.CreateObject("Progress").AddComponent<DataController>();
        h.Step();
        first.SetPageCleared(7, 8);

        var second = h.World.CreateObject("Progress again").AddComponent<DataController>();
        h.Step();
        // The whole object of the second store is destroyed, not just the component, so "Progress
        // again" is missing from the roots below.
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.IsDestroyed);

        h.World.Scenes.LoadNow("Next");
        h.Step();
        Assert.False(first.IsDestroyed);
        // Page 7 was set before the load, so this shows the same record living on and not a new
        // one.
        Assert.Equal(7, first.GetPageCleared());
        Assert.Equal(["Progress", "Other"], h.World.Roots.Select(r => r.Name));
    }

    /// <summary>A fresh run: a world whose data folder is the test's, with the store started (and so loaded).</summary>
    private (World World, DataController Store) Start(bool allOpen = false, IAppFolders? folders = null, UnsavedFiles? unsaved = null)
    {
        var h = new Headless();
        // The expression has the type IAppFolders, so the service is registered under the
        // interface whichever object is used.
        h.World.Services.Add(folders ?? _folders);
        // Registered only on request, so the other tests also show that the store runs without it.
        if (unsaved is not null) h.World.Services.Add(unsaved);
        var store = h.World.CreateObject("Progress").AddComponent<DataController>();
        // Set before the step, because the store loads during it and must know the mode by then.
        store.IsAllOpen = allOpen;
        h.Step();
        return (h.World, store);
    }

    private static byte[] BadFile(string kind)
    {
        // A valid file, from which the truncated and too long cases are made.
        var good = ProgressFile.Write(new UserData());
        return kind switch
        {
            "empty" => [],
            "truncated" => good[..^9],
            "random bytes" => RandomBytes(),
            "foreign class" => Message("PlayerSettings", ProgressFile.Members, w => GoodValues(w)),
            "not a class" => Message(null, [], w => w.String(1, "0000000000")),
            "wrong member type" => Message("UserData", ProgressFile.Members.Select(m => m.Name == "clearedPage" ? (m.Name, (byte?)null) : m).ToArray(), w =>
            {
                // The values must follow the order of the members. Here clearedPage is declared
                // without a primitive type and written as a string, which takes record id 3, so
                // the ending string moves on to 4.
                w.Int32(10);
                w.Boolean(false);
                w.String(3, "four");
                w.Int32(5);
                w.Boolean(false);
                w.String(4, "0000000000");
                w.Int32(1000);
            }),
            "missing member" => Message("UserData", ProgressFile.Members.Where(m => m.Name != "isRetrial").ToArray(), w =>
            {
                // The same order with the second Boolean left out, since isRetrial is not among
                // the members.
                w.Int32(10);
                w.Boolean(false);
                w.Int32(4);
                w.Int32(5);
                w.String(3, "0000000000");
                w.Int32(1000);
            }),
            "negative ending count" => ProgressFile.Write(new UserData { ENDING_COUNTER = -1 }),
            "too long" => [.. good, .. new byte[ProgressFile.MaxLength]],
            _ => throw new ArgumentException(kind),
        };
    }

    private static void GoodValues(NrbfWriter w)
    {
        // One value for each entry of ProgressFile.Members, in that order. The string has id 3
        // because the class record uses 1 and the library 2.
        w.Int32(10);
        w.Boolean(false);
        w.Int32(4);
        w.Int32(5);
        w.Boolean(false);
        w.String(3, "0000000000");
        w.Int32(1000);
    }

    /// <summary>A message laid out with our writer: a class record when <paramref name="className"/> is given, else only the values as the root.</summary>
    private static byte[] Message(string? className, (string Name, byte? Primitive)[] members, Action<NrbfWriter> values)
    {
        using var bytes = new MemoryStream();
        // The writer is disposed before the bytes are taken, so nothing can still be waiting in
        // it; ToArray works even if that has closed the stream.
        using (var w = new NrbfWriter(bytes))
        {
            // The header names record 1 as the root, so either the class or, when there is none,
            // the lone string must carry id 1.
            w.Header(1, -1);
            w.Library(2, "Pelko");
            if (className is not null) w.Class(1, className, 2, members);
            values(w);
            w.End();
        }
        return bytes.ToArray();
    }

    private static byte[] RandomBytes()
    {
        var bytes = new byte[300];
        // The fixed seed gives the same 300 bytes on repeated calls, so a failure can be
        // reproduced.
        new Random(5).NextBytes(bytes);
        return bytes;
    }
}
