using Pelko.Cloud;
using Pelko.Desktop.Platform;
using Pelko.Engine.Core;
using Pelko.Files;
using Pelko.Platform;
using Pelko.Startup;

namespace Pelko.Desktop.Host;

/// <summary>The composition root's wiring: the real platform services the app reaches through <see cref="World.Services"/>.</summary>
internal static class AppServices
{
    /// <summary>The publisher's web shop, where the printed book is sold, unless the settings or the command line name another.</summary>
    public const string DefaultShopUrl = "https://pelko-book.example/shop";

    /// <summary>The settings key of the shop page's address (settings.json), for a publisher's own shop.</summary>
    public const string ShopUrlSetting = "shop_url";

    public static void Register(World world, HostOptions options, string contentRoot)
    {
        var folders = options.Folders;
        Directory.CreateDirectory(folders.DataFolder);
        Directory.CreateDirectory(folders.CacheFolder);
        world.Services.Add<IAppFolders>(folders);
        // What this run cannot save, said to the reader by the start screen.
        var unsaved = new UnsavedFiles();
        world.Services.Add(unsaved);
        var settings = new JsonSettingsStore(folders.SettingsFile, world.Log, unsaved);
        world.Services.Add<ISettingsStore>(settings);

        // With no deployment given, the sample bucket and configuration shipped with the content need no network.
        var bucket = options.Bucket ?? new Uri(Path.Combine(contentRoot, "bucket") + "/").AbsoluteUri;
        var config = options.Config ?? new Uri(Path.Combine(contentRoot, "remote-config.json")).AbsoluteUri;
        world.Services.Add<IRemoteConfigClient>(new RemoteConfigClient(
            new RemoteConfigClientOptions(config, folders.DataFolder) { ServiceUrls = [bucket], LogError = world.Log.Error },
            TimeProvider.System));
        world.Services.Add<IObjectStorage>(new ObjectStorageClient(TimeProvider.System));
        world.Services.Add(new DeploymentUrls(bucket, config));
        var shop = ShopUrl(options.ShopUrl, settings);
        world.Services.Add(new StartupOptions(bucket, shop, ShopUrlChosen: shop != DefaultShopUrl));
        world.Services.Add<IUrlOpener>(new XdgUrlOpener(new ExternalPrograms(Environment.GetEnvironmentVariable, world.Log)));

        // Photos: the local date and time for their names, the pictures folder's albums, the cached share file, the share panel's programs.
        world.Services.Add(TimeProvider.System);
        var albums = new PhotoAlbum(folders.PicturesFolder);
        world.Services.Add<IGallerySaver>(new DesktopGallerySaver(albums, world.MainThread, world.Log));
        world.Services.Add<IPhotoFiles>(new PngPhotoFiles());
        world.Services.Add<IShareTargets>(new DesktopShareTargets(
            new ExternalPrograms(Environment.GetEnvironmentVariable, world.Log), albums, TimeProvider.System, Environment.GetEnvironmentVariable));
    }

    /// <summary>The shop page's address: --shop-url, else the setting, else the publisher's own.</summary>
    public static string ShopUrl(string? commandLine, ISettingsStore settings) =>
        commandLine is { Length: > 0 } ? commandLine : settings.GetString(ShopUrlSetting, DefaultShopUrl) is { Length: > 0 } set ? set : DefaultShopUrl;
}
