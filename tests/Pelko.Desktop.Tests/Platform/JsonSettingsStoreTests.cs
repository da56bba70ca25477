/*
 * Tests a settings store kept in one JSON file, using real files in a temporary folder. xUnit
 * builds a new instance of the class for each test case, so every case starts with its own folder
 * and an empty log. Many tests write through one store, flush it, and open a second store on the
 * same path to see what the next run would read. Others put a damaged file, an oversized one or a
 * folder at that path before the store is built. The log is shared by the stores of a test, so
 * counts of error lines cover all of them.
 */
using Pelko.Desktop.Platform;
using Pelko.Engine.Core;
using Pelko.Files;
using Pelko.Languages;
using Pelko.Testing;

namespace Pelko.Desktop.Tests.Platform;

public sealed class JsonSettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only the name is made here, not the folder. A test that puts a file in place must create the
    /// parent folder first, while the others rely on Flush to create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelko-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();

    private string FilePath => Path.Combine(_folder, "pelko", "settings.json");

    public void Dispose()
    {
        // A test that never flushes leaves no folder behind, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void WithNothingStoredTheTwoSettingsReadTheirDefaults()
    {
        var store = new JsonSettingsStore(FilePath, _log);
        Assert.Equal(0.25f, store.GetFloat(SettingsKeys.SignSize, SettingsKeys.SignSizeDefault));
        Assert.Equal(-1, store.GetInt(SettingsKeys.LanguagePreference, SettingsKeys.LanguagePreferenceDefault));
        // Reading defaults must not create the file as a side effect.
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// The comparisons are exact, so a float must survive the way to JSON text and back without
    /// rounding. 1e-7 tries a very small number, and 1 a float that has no fraction to write.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(1f, 0)]
    [InlineData(1e-7f, -1)]
    public void WrittenValuesReadBackAtOnceAndAfterAFlushInTheNextRun(float signSize, int language)
    {
        var store = new JsonSettingsStore(FilePath, _log);
        store.SetFloat("sign_size", signSize);
        store.SetInt("lan_pref", language);
        Assert.Equal(signSize, store.GetFloat("sign_size", 0.25f));
        Assert.Equal(language, store.GetInt("lan_pref", -1));
        // Setting a value changes memory only, and the getters above already see it; the file
        // first appears at Flush.
        Assert.False(File.Exists(FilePath));

        store.Flush();
        var next = new JsonSettingsStore(FilePath, _log);
        Assert.Equal(signSize, next.GetFloat("sign_size", 0.25f));
        Assert.Equal(language, next.GetInt("lan_pref", -1));
        // A flush writes to a .part file and renames it into place, so one left over would mean a
        // write that was not completed.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.part"));
    }

    [Fact]
    public void UnflushedValuesAreLostWithTheRunButFlushedOnesStay()
    {
        var store = new JsonSettingsStore(FilePath, _log);
        store.SetInt("lan_pref", 1);
        store.Flush();
        store.SetInt("lan_pref", 2);
        // A new store knows only the file, so it reads the flushed 1, while the first store still
        // holds 2 in memory.
        Assert.Equal(1, new JsonSettingsStore(FilePath, _log).GetInt("lan_pref", -1));
    }

    [Fact]
    public void AWholeNumberReadsAsAFloatButAFractionIsNoInteger()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // The 0.5 under an integer key must give the default -1, not a rounded or cut 0. The key
        // "other" stands for one the program does not know.
        File.WriteAllText(FilePath, """{"sign_size": 1, "lan_pref": 0.5, "other": "kept"}""");
        var store = new JsonSettingsStore(FilePath, _log);
        Assert.Equal(1f, store.GetFloat("sign_size", 0.25f));
        Assert.Equal(-1, store.GetInt("lan_pref", -1));

        // A flush must keep keys that no getter or setter has named, or it would drop them from
        // the user's file.
        store.Flush();
        Assert.Contains("\"other\": \"kept\"", File.ReadAllText(FilePath));
    }

    /// <summary>
    /// The cases are an object cut short, a root that is an array instead of an object, an empty
    /// file, control characters, and an escaped half of a surrogate pair, which follows JSON's
    /// grammar but makes no valid string.
    /// </summary>
    [Theory]
    [InlineData("{\"sign_size\": 0.5")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("\u0000\u0001binary")]
    [InlineData("{\"start_language\": \"\\ud800\"}")]
    public void AnUnreadableFileIsSetAsideAndTheDefaultsApply(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, text);
        AnUnreadableFileIsSetAside(File.ReadAllBytes(FilePath));
    }

    /// <summary>
    /// The first case has the bad bytes inside a value, the second inside a key, where 0xC3 opens a
    /// two-byte sequence that the following quote does not complete.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'s', (byte)'"', (byte)':', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)'}' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xC3, (byte)'"', (byte)':', (byte)'1', (byte)'}' })]
    public void AFileHoldingBytesThatAreNotUtf8IsSetAsideAsUnreadable(byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllBytes(FilePath, bytes);
        AnUnreadableFileIsSetAside(bytes);
    }

    /// <summary>
    /// Expects the unreadable file to be at FilePath already and takes its exact bytes, so that the
    /// copy set aside can be compared byte for byte.
    /// </summary>
    private void AnUnreadableFileIsSetAside(byte[] bytes)
    {
        var store = new JsonSettingsStore(FilePath, _log);

        Assert.Equal(0.25f, store.GetFloat("sign_size", 0.25f));
        // The file is moved, not copied: its old path is free again and the .bad file holds the
        // same bytes.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".bad"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("kept as settings.json.bad"));

        // Setting a file aside must not stop saving. The new file is written and read back, and
        // the .bad file must come through that flush and the next start unchanged.
        store.SetInt("lan_pref", 3);
        store.Flush();
        Assert.Equal(3, new JsonSettingsStore(FilePath, _log).GetInt("lan_pref", -1));
        Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".bad"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ADamagedSettingsFileGivesItsValuesOrTheDefaultsAndNeverAnotherFault(int seed)
    {
        var store = new JsonSettingsStore(FilePath, _log);
        store.SetFloat(SettingsKeys.SignSize, 0.5f);
        store.SetInt(SettingsKeys.LanguagePreference, 2);
        store.SetString(SettingsKeys.StartLanguage, "Français");
        store.Flush();
        var written = File.ReadAllBytes(FilePath);

        foreach (var (number, bytes) in Mutations.Of(written, 300, seed))
        {
            File.WriteAllBytes(FilePath, bytes);
            // Files set aside for earlier copies are removed, so that each copy is tried in the
            // same surroundings and its result does not depend on those before it.
            foreach (var aside in Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.bad*")) File.Delete(aside);
            try
            {
                var damaged = new JsonSettingsStore(FilePath, _log);
                // The values read are not checked, because a changed byte can leave valid JSON
                // with another value in it. What counts is that no call throws.
                damaged.GetFloat(SettingsKeys.SignSize, SettingsKeys.SignSizeDefault);
                damaged.GetInt(SettingsKeys.LanguagePreference, SettingsKeys.LanguagePreferenceDefault);
                damaged.GetString(SettingsKeys.StartLanguage, "");
                damaged.Flush();
            }
            catch (Exception e)
            {
                Assert.Fail($"copy {number} of seed {seed}: {e}");
            }
        }
    }

    [Fact]
    public void AFileTooLongForSettingsIsSetAsideUnread()
    {
        // Valid JSON, but read whole into memory: at some hundreds of megabytes its value was too long for the writer and every flush failed.
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // The text around the letters adds 12 characters, 10 before and 2 after, and all of it is
        // ASCII, so the file is 12 bytes longer than MaxLength.
        File.WriteAllText(FilePath, "{\"note\": \"" + new string('A', JsonSettingsStore.MaxLength) + "\"}");
        AnUnreadableFileIsSetAside(File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void AFolderWhereTheFileBelongsIsSetAsideWholeAtStartAndSettingsAreSavedAgain()
    {
        // Creating the inner folder makes a folder of settings.json itself, and the file in it
        // shows later that the contents moved along.
        Directory.CreateDirectory(Path.Combine(FilePath, "inner"));
        File.WriteAllText(Path.Combine(FilePath, "inner", "kept.txt"), "the reader's");
        var unsaved = new UnsavedFiles();

        var store = new JsonSettingsStore(FilePath, _log, unsaved);
        store.SetInt("lan_pref", 2);
        store.Flush();

        Assert.Equal("the reader's", File.ReadAllText(Path.Combine(FilePath + ".bad", "inner", "kept.txt")));
        var line = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("(a folder stands where the file belongs): kept as settings.json.bad", line.Text);
        // Once the folder is out of the way saving works again, so the path must not be reported
        // as unsaved.
        Assert.Empty(unsaved.Paths);
        Assert.Equal(2, new JsonSettingsStore(FilePath, _log).GetInt("lan_pref", -1));
    }

    [Fact]
    public void FlushesThatFailAfterAGoodStartSayItOnceUntilOneSucceeds()
    {
        var store = new JsonSettingsStore(FilePath, _log);
        Directory.CreateDirectory(FilePath); // made by something else while the app runs: the rename into place fails
        store.SetInt("lan_pref", 2);
        store.Flush();
        store.Flush();
        // A failed flush must not lose the value, which stays readable and is written by a later
        // flush.
        Assert.Equal(2, store.GetInt("lan_pref", -1));
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("settings not saved to", StringComparison.Ordinal));

        Directory.Delete(FilePath);
        // No setter is called after the failures: the value still in memory is enough for this
        // flush to write it, and its success ends the silence about errors.
        store.Flush();
        Assert.Equal(2, new JsonSettingsStore(FilePath, _log).GetInt("lan_pref", -1));
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        // The path is blocked a second time, and since a flush has succeeded in between, this
        // failure gets a line of its own. That makes two error lines in all, one for each blocked
        // spell.
        store.Flush();
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    /// <summary>
    /// These names also choose the setup: the test compares the first one literally and treats any
    /// other as the second case, so a new case needs its own branch there.
    /// </summary>
    public static readonly TheoryData<string> UnsavedCases = ["a file that cannot be opened", "a config folder under a file"];

    /// <summary>What keeps this run's settings from lasting is said once, at start, for the start screen too; flushes say no more, and write over nothing.</summary>
    [Theory]
    [MemberData(nameof(UnsavedCases))]
    public void SettingsThatCannotBeSavedAreSaidOnceAtStartAndNeverWrittenOver(string kind)
    {
        var path = FilePath;
        // Needed in both cases, since the search for .bad files at the end throws if this folder
        // is missing.
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        if (kind == "a file that cannot be opened")
            File.CreateSymbolicLink(FilePath, "/proc/self/mem"); // reading this link fails with an I/O error, whoever runs the test
        else
        {
            File.WriteAllText(Path.Combine(_folder, "plain file"), "not a folder");
            // The path runs through a plain file, so no folder can be created for the settings
            // there.
            path = Path.Combine(_folder, "plain file", "pelko", "settings.json");
        }
        var unsaved = new UnsavedFiles();

        var store = new JsonSettingsStore(path, _log, unsaved);
        store.SetInt("lan_pref", 2);
        store.Flush();
        store.Flush();

        Assert.Equal(2, store.GetInt("lan_pref", -1));
        Assert.Equal([path], unsaved.Paths);
        var line = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.EndsWith("the settings of this run are not kept", line.Text);
        // A file that cannot be opened is not treated like a damaged one: nothing is moved aside.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.bad*"));
        // Renaming a new file into place would have replaced the link, so an unchanged target
        // shows that no flush wrote over it.
        if (kind == "a file that cannot be opened") Assert.Equal("/proc/self/mem", new FileInfo(FilePath).LinkTarget);
    }

    [Fact]
    public void AValueThatJsonCannotHoldIsRefused()
    {
        var store = new JsonSettingsStore(FilePath, _log);
        store.SetFloat("sign_size", 0.5f);
        // JSON has no number for NaN. The refused call leaves the earlier 0.5 in place, which the
        // flush then saves.
        store.SetFloat("sign_size", float.NaN);
        store.Flush();
        Assert.Equal(0.5f, new JsonSettingsStore(FilePath, _log).GetFloat("sign_size", 0.25f));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("setting sign_size not changed", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsReadAndAStringSettingReadsBack()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // The three leading bytes are the UTF-8 byte order mark, which is not part of the JSON and
        // must be skipped before parsing.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"sign_size\": 0.5, \"start_language\": \"Français\"}"u8]);

        var store = new JsonSettingsStore(FilePath, _log);

        Assert.Equal(0.5f, store.GetFloat("sign_size", 0.25f));
        Assert.Equal("Français", store.GetString("start_language", ""));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ASettingOfTheWrongTypeLogsOneLineAndGivesTheDefault()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{\"sign_size\": \"big\", \"lan_pref\": 1.5}");
        var store = new JsonSettingsStore(FilePath, _log);

        Assert.Equal(0.25f, store.GetFloat("sign_size", 0.25f));
        // The same read is repeated to show that a bad setting is logged once, not at each read.
        Assert.Equal(0.25f, store.GetFloat("sign_size", 0.25f));
        Assert.Equal(-1, store.GetInt("lan_pref", -1));
        Assert.Equal("", store.GetString("start_language", ""));

        var lines = _log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // Four reads give two lines: one for sign_size, read twice, one for lan_pref, whose 1.5 is
        // not cut to 1, and none for start_language, which is merely absent.
        Assert.Equal(2, lines.Count);
        Assert.Contains("setting sign_size", lines[0]);
        Assert.Contains("setting lan_pref", lines[1]);
    }
}
