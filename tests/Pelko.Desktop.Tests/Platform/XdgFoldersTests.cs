/*
 * Checks where the data, cache and config folders lie, using a made-up environment instead of the
 * real one. Folders passed to the constructor come first, then the XDG variables, then the usual
 * places under HOME.
 */
using Pelko.Desktop.Platform;

namespace Pelko.Desktop.Tests.Platform;

public sealed class XdgFoldersTests
{
    /// <summary>
    /// The last case shows that an empty or relative value counts as not set: "relative/cache"
    /// gives the folder under HOME.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/r/.local/share/pelko", "/home/r/.cache/pelko", "/home/r/.config/pelko")]
    [InlineData("/x/data", "/x/cache", "/x/config", "/x/data/pelko", "/x/cache/pelko", "/x/config/pelko")]
    [InlineData("", "relative/cache", "", "/home/r/.local/share/pelko", "/home/r/.cache/pelko", "/home/r/.config/pelko")]
    public void FoldersFollowTheVariablesOrFallBackUnderHome(string? data, string? cache, string? config, string expectedData, string expectedCache, string expectedConfig)
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = "/home/r", ["XDG_DATA_HOME"] = data, ["XDG_CACHE_HOME"] = cache, ["XDG_CONFIG_HOME"] = config };
        var folders = new XdgFolders(environment: name => environment.GetValueOrDefault(name));
        Assert.Equal((expectedData, expectedCache, expectedConfig), (folders.DataFolder, folders.CacheFolder, folders.ConfigFolder));
        Assert.Equal(expectedConfig + "/settings.json", folders.SettingsFile);
    }

    [Fact]
    public void GivenFoldersReplaceTheConventionalOnes()
    {
        // Only data and cache are given, so the config folder still comes from HOME.
        var folders = new XdgFolders("/run/book-data", "/run/book-cache", environment: name => name == "HOME" ? "/home/r" : null);
        Assert.Equal(("/run/book-data", "/run/book-cache", "/home/r/.config/pelko"), (folders.DataFolder, folders.CacheFolder, folders.ConfigFolder));
    }
}
