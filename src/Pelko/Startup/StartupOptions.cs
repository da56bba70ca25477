namespace Pelko.Startup;

/// <summary>
/// Where the start scene fetches language packs from and which page its purchase button opens. The host
/// registers one in the world's services (bucket from the command line, shop address from its defaults).
/// </summary>
/// <param name="BucketUrl">The storage bucket's address: an http, https or file URL of its root folder.</param>
/// <param name="ShopUrl">The maker's web shop page; only http and https addresses are opened.</param>
/// <param name="ShopUrlChosen">
/// True when the reader named the shop (the command line or the settings file): a publisher's address in the
/// configuration document then does not replace it; it replaces only the app's own default.
/// </param>
public sealed record StartupOptions(string BucketUrl, string ShopUrl, bool ShopUrlChosen = false);
