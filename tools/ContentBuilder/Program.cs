/*
 * Command-line entry that either builds the content and then checks it, or only checks an existing
 * output folder. The arguments are parsed completely before any work starts; after that both
 * commands share one path, which creates the context, runs the build if asked, checks the output
 * against the story and the source font, and reports. The exit code is 0 without problems, 1 for
 * problems found or a BuildException, and 2 for wrong arguments.
 */
using System.Diagnostics;
using Pelko.Book;
using Pelko.Content.Checking;
using Pelko.Content.Fonts;

namespace ContentBuilder;

internal static class Program
{
    private const string Usage = "usage: ContentBuilder build [--out DIR] [--only STEP,...] | check [DIR]";

    private static int Main(string[] args)
    {
        string? outDir = null;
        HashSet<string>? only = null;
        bool build = args.Length > 0 && args[0] == "build", check = args.Length > 0 && args[0] == "check";
        if (!build && !check)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        for (int i = 1; i < args.Length; i++)
        {
            // The value is consumed by ++i. An option given last, without its value, falls through
            // to the unknown-argument error.
            if (build && args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (build && args[i] == "--only" && i + 1 < args.Length)
            {
                only = [.. args[++i].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)];
                // FirstOrDefault gives null when each name is known, and the pattern matches only
                // a non-null name.
                if (only.FirstOrDefault(s => !ContentBuild.Steps.Contains(s)) is { } unknown)
                {
                    Console.Error.WriteLine($"unknown step: {unknown} (the steps: {string.Join(", ", ContentBuild.Steps)})");
                    return 2;
                }
            }
            else if (check && outDir == null) outDir = args[i];
            else
            {
                Console.Error.WriteLine($"unknown argument: {args[i]}");
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        try
        {
            var watch = Stopwatch.StartNew();
            var context = BuildContext.Create(outDir);
            if (build) new ContentBuild(context, only).Run();
            // Runs after a partial build too, so --only still reports problems anywhere in the
            // output the checker covers.
            var problems = ContentChecker.CheckBuildOutput(context.OutDir, context.Story, LoadCmap(context.SourceFontPath)).Problems;
            foreach (var problem in problems) Console.Error.WriteLine(problem);
            Console.WriteLine(build
                ? $"content built in {watch.Elapsed.TotalSeconds:F1} s into {context.OutDir}"
                : $"{context.OutDir}: {problems.Count} problem(s)");
            return problems.Count == 0 ? 0 : 1;
        }
        catch (BuildException e)
        {
            Console.Error.WriteLine($"build failed: {e.Message}");
            return 1;
        }
    }

    private static TrueTypeCmap LoadCmap(string path)
    {
        // Turned into a BuildException so that Main prints one line and returns 1.
        try { return TrueTypeCmap.Load(path); }
        catch (Exception e) when (e is IOException or InvalidDataException) { throw new BuildException($"font unreadable: {path}: {e.Message}"); }
    }
}
