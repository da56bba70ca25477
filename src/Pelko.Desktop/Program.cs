using System.CommandLine;
using System.Text.RegularExpressions;
using Pelko.Desktop.Host;

namespace Pelko.Desktop;

internal static partial class Program
{
    private static int Main(string[] args)
    {
        var scene = new Option<string?>("--scene") { Description = "Start in this scene, by name or build index (default: the start scene)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep downloaded packs and progress in this folder" };
        var log = new Option<string?>("--log") { Description = "Write the log to this file (default: ~/.local/state/pelko/pelko.log)" };
        var script = new Option<string?>("--script") { Description = "Drive the window from this script of commands" };
        var size = new Option<string?>("--size") { Description = "Window size as WIDTHxHEIGHT (default 1280x720)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Fill the screen" };
        var bucket = new Option<string?>("--bucket") { Description = "Language packs from this bucket URL (http, https or file)" };
        var config = new Option<string?>("--config") { Description = "Remote configuration document URL (http, https or file)" };
        var shopUrl = new Option<string?>("--shop-url") { Description = "The web shop page the purchase button opens (http or https)" };

        var root = new RootCommand("Pelko AR: the augmented-reality companion of the Pelko picture book")
        {
            scene, dataDir, log, script, size, fullscreen, bucket, config, shopUrl,
        };
        root.SetAction(parsed =>
        {
            var (width, height) = (1280, 720);
            if (parsed.GetValue(size) is { } sizeText)
            {
                var match = SizePattern().Match(sizeText);
                if (!match.Success)
                {
                    Console.Error.WriteLine($"pelko: --size takes WIDTHxHEIGHT, such as 1280x720, not '{sizeText}'");
                    return 2;
                }
                (width, height) = (int.Parse(match.Groups[1].Value), int.Parse(match.Groups[2].Value));
            }
            return new DesktopHost(new HostOptions
            {
                Scene = parsed.GetValue(scene),
                DataDir = parsed.GetValue(dataDir),
                LogFile = parsed.GetValue(log),
                Script = parsed.GetValue(script),
                Width = width,
                Height = height,
                Fullscreen = parsed.GetValue(fullscreen),
                Bucket = parsed.GetValue(bucket),
                Config = parsed.GetValue(config),
                ShopUrl = parsed.GetValue(shopUrl),
            }, []).Run();
        });
        var contentDir = new Argument<string?>("DIR") { Description = "The content folder (default: the app's own)", Arity = ArgumentArity.ZeroOrOne };
        var check = new Command("check", "Check the content: bucket layout and names, scenes and templates, assets, fonts, sign videos") { contentDir };
        check.SetAction(parsed => ContentCheck.ContentCheckCommand.Run(parsed.GetValue(contentDir) ?? ContentLocator.Find(), Console.Out));
        root.Subcommands.Add(new Command("content", "Work with the book's content") { check });
        return root.Parse(args).Invoke();
    }

    [GeneratedRegex(@"^([1-9][0-9]{2,4})x([1-9][0-9]{2,4})$")]
    private static partial Regex SizePattern();
}
