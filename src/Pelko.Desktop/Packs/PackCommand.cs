/*
 * Builds the command tree for making and checking language packs and hands each parsed call to
 * PackMaker or PackChecker. The argument values are read only when an action runs, and the number
 * the action returns becomes the exit code. Each action calls Quiet first, because both tools go
 * on to open pack files with raylib.
 */
using System.CommandLine;
using Raylib_cs;

namespace Pelko.Desktop.Packs;

/// <summary>The publisher's tools for language packs: <c>pelko pack make</c> and <c>pelko pack check</c>.</summary>
internal static class PackCommand
{
    public static Command Create()
    {
        var source = new Argument<string>("SRC") { Description = "Folder of text pictures 1–10 (PNG, JPEG) and recordings 1–10 (WAV, FLAC, MP3, Ogg)" };
        var output = new Argument<string>("OUT") { Description = "Folder the pack is made in, as OUT/NAME" };
        var name = new Option<string>("--name") { Description = "The language's display name: the pack's folder and its name in the list", Required = true };
        var make = new Command("make", "Make a language pack: cards fitted, recordings converted to Ogg Vorbis with even loudness, manifest written") { source, output, name };
        make.SetAction(parsed =>
        {
            Quiet();
            return PackMaker.Run(parsed.GetValue(source)!, parsed.GetValue(output)!, parsed.GetValue(name)!, Console.Out, Console.Error);
        });

        var where = new Argument<string>("DIR|URL") { Description = "The pack's folder, or its URL in a bucket (http, https or file)" };
        var checkName = new Option<string?>("--name") { Description = "The language's display name (default: the folder's name)" };
        var extension = new Option<string?>("--ext") { Description = "The text pictures' extension (default: found from the files)" };
        var check = new Command("check", "Check one language pack with the app's own readers; names each fault, exit code 1 on any") { where, checkName, extension };
        check.SetAction(parsed =>
        {
            Quiet();
            // A null name or extension is passed on as it is, and RunAsync works it out from the
            // folder or URL. The action is synchronous, so it blocks here until the check ends;
            // GetResult rethrows the task's own exception rather than an AggregateException.
            return PackChecker.RunAsync(parsed.GetValue(where)!, parsed.GetValue(checkName), parsed.GetValue(extension), Console.Out, Console.Error).GetAwaiter().GetResult();
        });

        return new Command("pack", "Tools for language packs") { make, check };
    }

    /// <summary>The picture and sound readers are raylib's, which would otherwise report every file it opens.</summary>
    private static void Quiet() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
}
