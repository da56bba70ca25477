using Pelko.Vision.Publishing;

namespace ContentBuilder.Print;

/// <summary>
/// Makes the tracker's page features beside the printed pages ("print/pages/pelko-targets.cache"), so the app's first
/// start reads them instead of taking them from the pictures, which costs seconds. The file is made only when the one
/// there was made from other pages or feature settings, so a rebuild of unchanged pages leaves it as it is.
/// </summary>
internal sealed class PageFeaturesBuilder(BuildContext context)
{
    public void Run()
    {
        var pages = Path.GetDirectoryName(context.OutPath("print", "pages", "targets.json"))!;
        var errors = new StringWriter();
        using var database = TargetFolder.Load(pages, errors, cacheFolder: pages);
        if (errors.ToString().Trim() is { Length: > 0 } problems) throw new BuildException($"page features: {problems}");
        if (database.CacheReport is { Loaded: false, Problem: { } problem } && problem.Contains("cannot be written", StringComparison.Ordinal))
            throw new BuildException($"page features: {problem}");
        context.Log($"page features: {database.CacheReport}");
    }
}
