using System.Reflection;
using Pelko.Book;
using Pelko.Content.Fonts;

namespace Pelko.Content.Checking;

/// <summary>
/// Checks a content folder: the image targets, narration, music, sound effects, the printable book, the sample
/// bucket against the remote configuration, every scene and template through the engine's loader with the files
/// they use, and that the packaged font holds every character the app shows.
/// </summary>
public static class ContentChecker
{
    /// <summary>The whole check of the folder the app runs from. <paramref name="componentAssemblies"/> hold the
    /// component types scene files name beyond the engine's own (the app's and the host's); <paramref name="appTexts"/>
    /// are the app's own sentences, which the packaged font must also draw.</summary>
    public static ContentCheckReport Check(string contentDir, IEnumerable<Assembly> componentAssemblies, IEnumerable<ShownText> appTexts)
    {
        var run = new CheckRun(contentDir);
        if (!Directory.Exists(run.Root)) return new ContentCheckReport([$"{contentDir}: no such folder"], "");
        var book = LoadStory(run);
        var font = run.Font(ContentLayout.FontFile);
        new PackageCheck(run, book).Run();
        new BucketCheck(run, Fonts(run, font)).Run();
        var scenes = new SceneCheck(run, componentAssemblies.Distinct().ToArray());
        scenes.Run();
        PageTemplateCheck.Run(run, scenes.LoadedTemplates);
        if (font is not null)
        {
            var glyphs = new GlyphCheck(run, font);
            glyphs.Labels(scenes.SourceFiles);
            glyphs.Sentences(appTexts);
            if (book is not null) glyphs.Story(book);
        }
        return Report(run, $"{run.Scenes} scene(s) and {run.Templates} template(s) loaded, ");
    }

    /// <summary>The content builder's check of what it wrote, with the story and font it built from; scenes are not its output.</summary>
    public static ContentCheckReport CheckBuildOutput(string contentDir, Story book, TrueTypeCmap font)
    {
        var run = new CheckRun(contentDir);
        new PackageCheck(run, book).Run();
        new BucketCheck(run, Fonts(run, font)).Run();
        new GlyphCheck(run, font).Story(book);
        return Report(run, "");
    }

    /// <summary>The fonts the app draws with, the main one first: the publisher's languages may need the others.</summary>
    private static FontSet? Fonts(CheckRun run, TrueTypeCmap? main)
    {
        if (main is null || !run.Exists(ContentLayout.FontFile)) return null;
        var others = FontSet.Files(run.Full(ContentLayout.FontFile)).Skip(1).Select(run.Relative).ToArray();
        var maps = others.Select(f => run.Font(f)).ToArray();
        if (maps.Any(m => m is null)) return null;
        return FontSet.Of([ContentLayout.FontFile, .. others], [main, .. maps.Select(m => m!)]);
    }

    private static Story? LoadStory(CheckRun run)
    {
        if (!run.Exists(ContentLayout.StoryFile)) return null;
        run.Read(ContentLayout.StoryFile);
        try { return Story.Load(run.Full(ContentLayout.StoryFile)); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            var message = e.Message.Replace(run.Full(ContentLayout.StoryFile) + ": ", "");
            run.Add(ContentLayout.StoryFile, message);
            return null;
        }
    }

    private static ContentCheckReport Report(CheckRun run, string loaded) =>
        new(run.Problems, $"{run.Root}: no problems; {loaded}{run.Files} file(s) read, {run.Texts} text(s) covered by the packaged fonts");
}
