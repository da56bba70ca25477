/*
 * Checks how the pictures folder is found from the XDG_PICTURES_DIR variable, the user-dirs.dirs
 * file or the default under the home folder. Pictures writes the file if a text is given, then
 * asks with an environment that points to a temporary home.
 */
using Pelko.Desktop.Platform;

namespace Pelko.Desktop.Tests.Platform;

public sealed class XdgUserDirsTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("pelko-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// A null fileText means no file at all, and a null configHome leaves the variable unset, so
    /// the file belongs in .config under home.
    /// </summary>
    private string Pictures(string? fileText, string? variable = null, string? configHome = null)
    {
        var config = configHome ?? Path.Combine(_home, ".config");
        if (fileText is not null)
        {
            Directory.CreateDirectory(config);
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), fileText);
        }
        var environment = new Dictionary<string, string?> { ["HOME"] = _home, ["XDG_PICTURES_DIR"] = variable, ["XDG_CONFIG_HOME"] = configHome };
        return XdgUserDirs.PicturesFolder(name => environment.GetValueOrDefault(name));
    }

    /// <summary>
    /// The last matching line wins, leading spaces are allowed and escaped quotes are unescaped. A
    /// comment, a relative path or a longer name such as XDG_PICTURES_DIRS does not count, so the
    /// default applies. A bare $HOME means the home folder itself.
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
        // The file names another folder, so this result can only come from the variable.
        Assert.Equal("/media/pictures", Pictures("XDG_PICTURES_DIR=\"$HOME/Bilder\"", variable: "/media/pictures"));
        var config = Path.Combine(_home, "elsewhere");
        Assert.Equal(Path.Combine(_home, "Kuvat"), Pictures("XDG_PICTURES_DIR=\"$HOME/Kuvat\"", configHome: config));
    }
}
