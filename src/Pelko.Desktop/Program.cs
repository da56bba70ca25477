/*
 * Builds the command line, checks what was typed, and either starts the desktop window or runs one
 * of the content, pack or page-image tools. Main declares the options and attaches an action to
 * the root and to the subcommands built here, then parses the arguments; no action runs until the
 * final Invoke. A usage fault is reported on stderr and ends with code 2 before that point. The
 * root action checks its settings in order, stopping at the first bad one, and only then builds
 * the DesktopHost, whose Run result becomes the exit code.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Text.RegularExpressions;
using Pelko.Desktop.Cameras;
using Pelko.Desktop.Host;
using Pelko.Desktop.Platform;
using Pelko.Vision.Publishing;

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
        var recordAudio = new Option<string?>("--record-audio") { Description = "Write what the app sounds (voices, effects, music) to this WAV file, with or without a sound device" };
        var frameStats = new Option<string?>("--frame-stats") { Description = "On exit, write the frames' work time (median, p99 in ms) to this JSON file" };
        var fly = new Option<bool>("--fly") { Description = "Fly through the scene with a free camera (F4 turns it on and off)" };
        // The default factory makes this value "desk" when the option is absent, so the root
        // action can parse it without a null check; the other text options are null when not
        // given.
        var camera = new Option<string>("--camera") { Description = "What the tracker looks through: desk (the virtual desk), webcam[:N] or file:PATH", DefaultValueFactory = _ => "desk" };
        var verbose = new Option<bool>("--verbose") { Description = "Show every log line on the console, not only the errors" };

        // Named as the reader types it, whether run as the installed pelko or as Pelko.Desktop.dll from a checkout.
        var root = new Command(ProgramName, "Pelko AR: the augmented-reality companion of the Pelko picture book")
        {
            scene, dataDir, log, script, size, fullscreen, bucket, config, shopUrl, recordAudio, frameStats, camera, fly, verbose,
            new HelpOption(), new VersionOption(), TargetsCommand(),
        };
        // Runs when the command line names no subcommand. The returned number is the process exit
        // code: 2 for a setting that cannot be used, otherwise what the host's Run returns.
        root.SetAction(parsed =>
        {
            var (width, height) = (1280, 720);
            // Without --size the value is null and 1280x720 stands. DefaultSize further down tests
            // the option itself, so typing --size 1280x720 gives the same numbers but counts as a
            // chosen size.
            if (parsed.GetValue(size) is { } sizeText)
            {
                // The pattern lets through at most five ASCII digits a side, so the int.Parse
                // calls below cannot overflow or throw; 99999 is the largest number they see.
                var match = SizePattern().Match(sizeText);
                if (!match.Success)
                {
                    Console.Error.WriteLine($"pelko: --size takes WIDTHxHEIGHT, such as 1280x720, not '{sizeText}'");
                    return 2;
                }
                (width, height) = (int.Parse(match.Groups[1].Value), int.Parse(match.Groups[2].Value));
                // X windows stop at 32767 pixels a side and GL's views at 16384 on many drivers; past that the first
                // frame ends the app with an X error.
                if (width > MaxWindowSide || height > MaxWindowSide)
                {
                    Console.Error.WriteLine($"pelko: --size takes at most {MaxWindowSide} pixels a side, not '{sizeText}'");
                    return 2;
                }
            }
            // Before the window: a folder that cannot be used is the setting's fault, as a bad option is.
            var folders = new XdgFolders(parsed.GetValue(dataDir));
            if (folders.Unusable() is { } folderProblem)
            {
                Console.Error.WriteLine($"pelko: {folderProblem}");
                return 2;
            }
            // Parse yields null together with a message when the text names no usable camera, and
            // the message is printed after the option's name.
            if (CameraChoice.Parse(parsed.GetValue(camera)!, out var cameraProblem) is not { } cameraChoice)
            {
                Console.Error.WriteLine($"pelko: --camera: {cameraProblem}");
                return 2;
            }
            // The same instance goes to the host as a part and into FlyPart, so both work on one
            // camera; a second instance here would separate them. FlyPart is added with or without
            // --fly, which only reaches it as a flag.
            var arCamera = new ArCameraPart(cameraChoice);
            return new DesktopHost(new HostOptions
            {
                Scene = parsed.GetValue(scene),
                Folders = folders,
                LogFile = parsed.GetValue(log),
                Script = parsed.GetValue(script),
                Width = width,
                Height = height,
                DefaultSize = parsed.GetValue(size) is null,
                Fullscreen = parsed.GetValue(fullscreen),
                Bucket = parsed.GetValue(bucket),
                Config = parsed.GetValue(config),
                ShopUrl = parsed.GetValue(shopUrl),
                RecordAudio = parsed.GetValue(recordAudio),
                FrameStats = parsed.GetValue(frameStats),
                Verbose = parsed.GetValue(verbose),
            }, [arCamera, new Fly.FlyPart(arCamera, parsed.GetValue(fly))]).Run();
        });
        var contentDir = new Argument<string?>("DIR") { Description = "The content folder (default: the app's own)", Arity = ArgumentArity.ZeroOrOne };
        var check = new Command("check", "Check the content: bucket layout and names, scenes and templates, assets, fonts, sign videos") { contentDir };
        // DIR may be left out, in which case its value is null and ContentLocator.Find supplies
        // the folder.
        check.SetAction(parsed => ContentCheck.ContentCheckCommand.Run(parsed.GetValue(contentDir) ?? ContentLocator.Find(), Console.Out, Console.Error));
        root.Subcommands.Add(new Command("content", "Work with the book's content") { check });
        root.Subcommands.Add(Packs.PackCommand.Create());

        // Parsing only records errors and picks an action, which leaves room to report faults in
        // the program's own format before anything runs.
        var parsedArgs = root.Parse(args);
        // --help and --version answer whatever else is on the line; any other fault is a usage error.
        if (parsedArgs.Errors.Count > 0 && parsedArgs.Action is ParseErrorAction)
        {
            // Usage faults are errors like any other: on stderr, with the exit code of an option that cannot be used.
            foreach (var error in parsedArgs.Errors) Console.Error.WriteLine($"{ProgramName}: {error.Message}");
            // Points to the help of the command that failed: a fault in "pelko targets detect"
            // suggests 'pelko targets detect --help', not the root's help.
            Console.Error.WriteLine($"Try '{string.Join(' ', CommandPath(parsedArgs.CommandResult))} --help'.");
            return 2;
        }
        return parsedArgs.Invoke();
    }

    private const string ProgramName = "pelko";

    /// <summary>The command names from the program down to the command that was parsed: "pelko targets detect".</summary>
    private static IEnumerable<string> CommandPath(CommandResult command)
    {
        var names = new List<string>();
        // Walks from the innermost command up through its parents, inserting each name at the
        // front: detect, then targets, then pelko gives pelko, targets, detect.
        for (SymbolResult? result = command; result is CommandResult c; result = c.Parent) names.Insert(0, c.Command.Name);
        return names;
    }

    /// <summary>The publisher's tools for page images: rate their trackability, detect them in photos.</summary>
    private static Command TargetsCommand()
    {
        var rateDir = new Argument<string>("DIR") { Description = "Folder of page images (with targets.json, or every image in it)" };
        var rate = new Command("rate", "Rate each page image's trackability from 0 to 5, with the reason") { rateDir };
        rate.SetAction(parsed => TargetRateTool.Run(parsed.GetValue(rateDir)!, Console.Out, Console.Error));

        // Required makes a missing --targets a parse error, so the action never sees null here;
        // OneOrMore does the same for the photos.
        var targets = new Option<string>("--targets") { Description = "Folder of page images to look for", Required = true };
        var images = new Argument<string[]>("IMAGE") { Description = "Photos to look in", Arity = ArgumentArity.OneOrMore };
        var detect = new Command("detect", "Look for the pages in photos; one JSON line per photo") { targets, images };
        detect.SetAction(parsed => TargetDetectTool.Run(parsed.GetValue(targets)!, parsed.GetValue(images)!, Console.Out, Console.Error));

        return new Command("targets", "Tools for the printed pages the tracker looks for") { rate, detect };
    }

    /// <summary>
    /// Inclusive limit for either side: 16384 is accepted, 16385 is refused.
    /// </summary>
    private const int MaxWindowSide = 16384;

    /// <summary>
    /// Each side has three to five digits and no leading zero, so 100 is the smallest: 1280x720
    /// matches, while 99x720, 0800x600 and 1280X720 do not. Sizes from 16385 to 99999 match and are
    /// left to the MaxWindowSide check.
    /// </summary>
    [GeneratedRegex(@"^([1-9][0-9]{2,4})x([1-9][0-9]{2,4})$")]
    private static partial Regex SizePattern();
}
