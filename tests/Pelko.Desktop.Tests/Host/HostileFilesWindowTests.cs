/*
 * Starts the program with a damaged or misplaced file or folder in its way and checks how the run
 * copes: a refusal with its own exit code, or a run that goes on with a fallback. The damage is
 * always laid down before the run starts, in the WindowRun's own folder. Tests that damage content
 * first call ContentWithOwn, which builds a content folder out of links and points the run at it,
 * so that only one folder's entries need replacing.
 */
using Pelko.Testing;

namespace Pelko.Desktop.Tests.Host;

/// <summary>Files and folders that are not what they claim, met by the real executable: one line each, never a stack trace.</summary>
[Collection("Window")]
public sealed class HostileFilesWindowTests
{
    [Fact]
    public void ACacheHomeThatIsAFileStopsTheRunBeforeTheWindowWithOneLine()
    {
        using var run = new WindowRun();
        var file = Path.Combine(run.Folder, "cache");
        File.WriteAllText(file, "not a folder");
        run.Environment["XDG_CACHE_HOME"] = file;

        // No display: the folder is refused before a window is asked for.
        var (exit, output) = run.RunOn(null, "quit\n", "--scene", "Title");

        // With no display, a run that got as far as opening its window would fail for that reason
        // instead, so this code also proves the order of the checks.
        Assert.True(exit == 2, $"exit code {exit}\n{output}");
        Assert.Contains($"pelko: XDG_CACHE_HOME: {file} is a file, not a folder", output);
        // Lines of a .NET stack trace begin with this text, so its absence shows that no exception
        // was printed.
        Assert.DoesNotContain("   at ", output);
    }

    [Fact]
    public void ASettingsFileThatIsNotUtf8IsKeptAsideAndTheRunGoesOnWithTheDefaults()
    {
        using var run = new WindowRun();
        var settings = Path.Combine(run.Folder, "config", "pelko", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        // The bytes 0xFF and 0xFE never occur in UTF-8. The JSON around them is well formed, so
        // the encoding is the only thing wrong with the file.
        byte[] bytes = [.. "{\"sign_size\": 0.5, \"start_language\": \""u8, 0xFF, 0xFE, .. "\"}"u8];
        File.WriteAllBytes(settings, bytes);

        var (exit, output) = run.Run(new WindowSteps().UntilLog("kept as settings.json.bad"), "--scene", "Title");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        // The file set aside must be byte for byte what was written; a copy decoded and saved
        // again as text would have lost the two bad bytes.
        Assert.Equal(bytes, File.ReadAllBytes(settings + ".bad"));
        Assert.DoesNotContain("   at ", output);
    }

    /// <summary>Folders where the settings and progress files belong were met only by each save, with a line every time.</summary>
    [Fact]
    [Trait("Kind", "Window")]
    public void FoldersWhereTheSettingsAndProgressFilesBelongAreSetAsideAtStartWithOneLineEachAndTheChoiceIsSaved()
    {
        using var run = new WindowRun();
        var settings = Path.Combine(run.Folder, "config", "pelko", "settings.json");
        var progress = Path.Combine(run.Folder, "data", "playerInfo.dat");
        // The inner folder makes each misplaced folder non-empty, and finding it later under the
        // .bad name shows that the contents were kept.
        Directory.CreateDirectory(Path.Combine(settings, "inner"));
        Directory.CreateDirectory(Path.Combine(progress, "inner"));

        var (exit, output) = run.Run(new WindowSteps().Wait(1).Click("LanguageButton").Wait(0.3).Click("English").Wait(0.3));

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.True(Directory.Exists(Path.Combine(settings + ".bad", "inner")));
        Assert.True(Directory.Exists(Path.Combine(progress + ".bad", "inner")));
        // Reading this path as a file works only if the folder has left it and the language choice
        // was then saved there.
        Assert.Contains("\"start_language\": \"English\"", File.ReadAllText(settings));
        var errors = File.ReadAllLines(run.LogFile).Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToArray();
        // One error for each of the two folders; a message repeated at a later save would raise
        // the count.
        Assert.Equal(2, errors.Length);
        Assert.All(errors, l => Assert.Contains("(a folder stands where the file belongs)", l));
    }

    /// <summary>A content folder of links to the book's content, but with its own copy of <paramref name="folder"/> (of links too), for one file to be damaged in.</summary>
    private static string ContentWithOwn(WindowRun run, string folder)
    {
        var content = Path.Combine(run.Folder, "content");
        // Creates the content folder as well, as the parent of this one, so the links below have
        // somewhere to go.
        var own = Directory.CreateDirectory(Path.Combine(content, folder)).FullName;
        // Links every top-level entry except the named folder, whose place is already taken by the
        // real directory made above.
        foreach (var entry in Directory.EnumerateFileSystemEntries(RepositoryContent.Folder))
            if (Path.GetFileName(entry) != folder)
            {
                if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(content, Path.GetFileName(entry)), entry);
                else File.CreateSymbolicLink(Path.Combine(content, Path.GetFileName(entry)), entry);
            }
        // Links file by file, so a test can replace one of them without touching its neighbours.
        // Subfolders of the named folder are not carried over.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryContent.Folder, folder)))
            File.CreateSymbolicLink(Path.Combine(own, Path.GetFileName(file)), file);
        run.Environment["PELKO_CONTENT"] = content;
        return own;
    }

    [Fact]
    public void AFirstSceneThatIsNotUtf8EndsTheRunWithItsExitCodeAndOneLine()
    {
        using var run = new WindowRun();
        var scenes = ContentWithOwn(run, "scenes");
        File.WriteAllBytes(Path.Combine(scenes, "Broken.json"), [.. "{ \"objects\": [\n  { \"name\": \""u8, 0xC3, .. "\" } ] }"u8]);

        var (exit, output) = run.Run(new WindowSteps(), "--scene", "Broken");

        Assert.True(exit == 1, $"exit code {exit}\n{output}");
        Assert.Contains("content/scenes/Broken.json: (file): not UTF-8 text at line 2", output);
        Assert.DoesNotContain("   at ", output);
    }

    [Fact]
    [Trait("Kind", "Window")]
    public void AMainFontCutShortIsNotHandedToTheFontReaderAndTheBuiltInFontDrawsTheText()
    {
        using var run = new WindowRun();
        var fonts = ContentWithOwn(run, "fonts");
        var font = Path.Combine(fonts, "NanumGothicBold.ttf");
        var whole = File.ReadAllBytes(font);
        // The link has to go first: writing through it would cut short the repository's own font.
        File.Delete(font);
        // Its table directory is whole; the tables it names are not.
        File.WriteAllBytes(font, whole[..20_000]);

        var (exit, output) = run.Run(new WindowSteps().Wait(1).Click("LanguageButton").Wait(0.5), "--scene", "Start");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains($"font {font} cannot be read (the font's tables run past the end of the file); using the built-in font", File.ReadAllText(run.LogFile));
    }

    [Fact]
    [Trait("Kind", "Window")]
    public void A_picture_cut_short_leaves_the_console_quiet_and_raylib_s_word_on_it_in_the_log()
    {
        using var run = new WindowRun();
        var icon = Path.Combine(ContentWithOwn(run, "icons"), "pelko-48.png");
        var whole = File.ReadAllBytes(icon);
        // Removes the link, not the picture it points to, so the shortened bytes land in a new
        // file in the run's folder.
        File.Delete(icon);
        File.WriteAllBytes(icon, whole[..(whole.Length / 3)]);

        var (exit, output) = run.Run(new WindowSteps().Wait(0.5), "--scene", "Start");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var log = File.ReadAllText(run.LogFile);
        Assert.Contains("INFO  raylib: IMAGE: Failed to load image data", log);
        // The same failure must appear in the log under INFO and stay off the console under
        // raylib's own WARNING prefix.
        Assert.DoesNotContain("WARNING: IMAGE", output);
    }
}
