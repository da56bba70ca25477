/*
 * Checks how the program's data, cache, config, state and pictures folders are worked out from
 * environment variables, a data folder argument and the desktop's user-dirs.dirs file. The class
 * under test gets its variables through a function, so the tests hand it a dictionary and leave
 * the real environment alone. Folders builds it from such a dictionary, and Pictures first writes
 * a user-dirs.dirs file where the lookup should find it. Tests that need real files keep them
 * under _home, a temporary folder made for each test case.
 */
using Pelko.Desktop.Platform;

namespace Pelko.Desktop.Tests.Platform;

public sealed class XdgFoldersTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("pelko-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// A name missing from the dictionary gives null, just like one stored with null, so a test can
    /// pass null for a variable that is not set.
    /// </summary>
    private static XdgFolders Folders(Dictionary<string, string?> environment, string? dataDir = null) =>
        new(dataDir, name => environment.GetValueOrDefault(name));

    /// <summary>
    /// The cases are no variable set, all four set to absolute paths, and a mix of empty and
    /// relative values, which count as not set.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, "/home/r/.local/share/pelko", "/home/r/.cache/pelko", "/home/r/.config/pelko", "/home/r/.local/state/pelko")]
    [InlineData("/x/data", "/x/cache", "/x/config", "/x/state", "/x/data/pelko", "/x/cache/pelko", "/x/config/pelko", "/x/state/pelko")]
    // A relative value is ignored, for every folder alike (the log's once took it, relative to wherever the app started).
    [InlineData("", "relative/cache", "", "relative/state", "/home/r/.local/share/pelko", "/home/r/.cache/pelko", "/home/r/.config/pelko", "/home/r/.local/state/pelko")]
    public void FoldersFollowTheVariablesOrFallBackUnderHome(string? data, string? cache, string? config, string? state,
        string expectedData, string expectedCache, string expectedConfig, string expectedState)
    {
        var folders = Folders(new() { ["HOME"] = "/home/r", ["XDG_DATA_HOME"] = data, ["XDG_CACHE_HOME"] = cache, ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state });
        Assert.Equal((expectedData, expectedCache, expectedConfig, expectedState), (folders.DataFolder, folders.CacheFolder, folders.ConfigFolder, folders.StateFolder));
        Assert.Equal(expectedConfig + "/settings.json", folders.SettingsFile);
        Assert.Equal(expectedState + "/pelko.log", folders.LogFile);
    }

    [Fact]
    public void TheDataFolderGivenReplacesTheConventionalOne() =>
        Assert.Equal(("/run/book-data", "/home/r/.cache/pelko"), (Folders(new() { ["HOME"] = "/home/r" }, "/run/book-data").DataFolder, Folders(new() { ["HOME"] = "/home/r" }).CacheFolder));

    /// <summary>
    /// Returns the pictures folder for one setup. A null fileText writes no file, but it does not
    /// remove one left by an earlier call in the same test.
    /// </summary>
    private string Pictures(string? fileText, string? variable = null, string? configHome = null)
    {
        // This repeats the fallback for an unset XDG_CONFIG_HOME; if the two differed, the file
        // would be written where the lookup does not read.
        var config = configHome ?? Path.Combine(_home, ".config");
        if (fileText is not null)
        {
            Directory.CreateDirectory(config);
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), fileText);
        }
        return Folders(new() { ["HOME"] = _home, ["XDG_PICTURES_DIR"] = variable, ["XDG_CONFIG_HOME"] = configHome }).PicturesFolder;
    }

    /// <summary>
    /// Besides plain entries, the cases cover escaped quotes, leading spaces, a repeated key, whose
    /// last line wins, and $HOME alone, which gives the home folder itself. A commented line, a
    /// relative path and a longer key that only begins with the right name are ignored, so Pictures
    /// is the answer.
    /// </summary>
    [Theory]
    [InlineData(null, "Pictures")]
    [InlineData("# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/My \\\"best\\\" photos\"\n", "My \"best\" photos")]
    [InlineData("  XDG_PICTURES_DIR=\"$HOME/Fotos\"", "Fotos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Old\"\nXDG_PICTURES_DIR=\"$HOME/New\"", "New")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME\"", "")]
    [InlineData("#XDG_PICTURES_DIR=\"$HOME/Commented\"", "Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"relative/path\"", "Pictures")]
    [InlineData("XDG_PICTURES_DIRS=\"$HOME/Other\"", "Pictures")]
    public void The_pictures_folder_follows_user_dirs_dirs_under_home(string? fileText, string expectedUnderHome) =>
        Assert.Equal(Path.Combine(_home, expectedUnderHome).TrimEnd('/'), Pictures(fileText).TrimEnd('/'));

    [Fact]
    public void An_absolute_path_in_the_file_is_taken_as_it_is() =>
        Assert.Equal("/srv/family photos", Pictures("XDG_PICTURES_DIR=\"/srv/family photos\""));

    [Fact]
    public void The_variable_wins_and_the_file_is_read_from_the_config_folder_given()
    {
        // This call must come first: the relative variable is ignored and no file exists yet, so
        // the default applies. After the next call .config holds a file that names Bilder.
        Assert.Equal(Path.Combine(_home, "Pictures"), Pictures(null, variable: "relative/pictures"));
        Assert.Equal("/media/pictures", Pictures("XDG_PICTURES_DIR=\"$HOME/Bilder\"", variable: "/media/pictures"));
        var config = Path.Combine(_home, "elsewhere");
        // The file naming Bilder is still in .config, so getting Kuvat shows that the lookup
        // followed XDG_CONFIG_HOME.
        Assert.Equal(Path.Combine(_home, "Kuvat"), Pictures("XDG_PICTURES_DIR=\"$HOME/Kuvat\"", configHome: config));
    }

    /// <summary>
    /// {file} stands for a path known only when the test runs. For {file}/below the message must
    /// name the parent that is a file, not the folder asked for.
    /// </summary>
    [Theory]
    [InlineData("XDG_DATA_HOME", null, "XDG_DATA_HOME: {file} is a file, not a folder")]
    [InlineData("XDG_CACHE_HOME", null, "XDG_CACHE_HOME: {file} is a file, not a folder")]
    [InlineData(null, "{file}", "--data-dir: {file} is a file, not a folder")]
    [InlineData(null, "{file}/below", "--data-dir: {file} is a file, not a folder")]
    [InlineData(null, null, null)]
    public void ADataOrCacheFolderThatIsAFileIsNamedWithTheSettingThatGaveIt(string? variable, string? dataDir, string? problem)
    {
        var file = Path.Combine(_home, "a-file");
        File.WriteAllText(file, "not a folder");
        var environment = new Dictionary<string, string?> { ["HOME"] = _home };
        if (variable is not null) environment[variable] = file;
        var folders = Folders(environment, dataDir?.Replace("{file}", file));

        Assert.Equal(problem?.Replace("{file}", file), folders.Unusable());
        // The test made neither folder, so a null answer must go with both having been created.
        if (problem is null) Assert.True(Directory.Exists(folders.DataFolder) && Directory.Exists(folders.CacheFolder));
    }
}
