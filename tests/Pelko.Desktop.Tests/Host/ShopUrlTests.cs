/*
 * Checks which shop address AppServices.ShopUrl returns for a command line value and a settings
 * file, written for the case in a temporary folder that is deleted afterwards.
 */
using Pelko.Desktop.Host;
using Pelko.Desktop.Platform;
using Pelko.Engine.Core;

namespace Pelko.Desktop.Tests.Host;

/// <summary>Where the purchase button's address comes from: the command line over the settings file over the publisher's own.</summary>
public sealed class ShopUrlTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelko-shop-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(null, null, AppServices.DefaultShopUrl)]
    [InlineData(null, "\"https://shop.example/pelko\"", "https://shop.example/pelko")]
    [InlineData("https://cli.example/", "\"https://shop.example/pelko\"", "https://cli.example/")]
    [InlineData(null, "\"\"", AppServices.DefaultShopUrl)]
    [InlineData(null, "42", AppServices.DefaultShopUrl)]
    public void The_command_line_wins_then_the_setting_then_the_default(string? commandLine, string? setting, string expected)
    {
        var file = Path.Combine(_folder, "settings.json");
        // The setting goes in as raw JSON, quotes included: "\"\"" is an empty string and 42 a
        // number, and both must give the default. A null setting writes nothing, so the store is
        // given a path with no file.
        if (setting is not null) File.WriteAllText(file, $"{{ \"{AppServices.ShopUrlSetting}\": {setting} }}");
        var settings = new JsonSettingsStore(file, new Log(() => 0));
        Assert.Equal(expected, AppServices.ShopUrl(commandLine, settings));
    }
}
