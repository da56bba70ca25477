using Pelko.Book;

namespace Pelko.Content.Checking;

/// <summary>
/// Every printed page has the template the page-pair arrangement loads for it (Pages/PA_1 … Pages/PJ_2), loaded
/// whole and with the page controller on its root: a page without one would show nothing when its spread is found.
/// </summary>
internal static class PageTemplateCheck
{
    private const string RootController = "NPController";

    public static void Run(CheckRun run, IReadOnlyDictionary<string, string[]> loaded)
    {
        for (var spread = 1; spread <= Story.SpreadCount; spread++)
            for (var side = 1; side <= 2; side++)
            {
                var target = TargetNames.Name(spread, side);
                var path = PageTemplateNames.For(target, target)!;
                var file = $"templates/{path}.json";
                if (!File.Exists(run.Full(file))) run.Add(file, $"missing: the page template of target {target}");
                else if (loaded.TryGetValue(path, out var components) && !components.Contains(RootController))
                    run.Add(file, $"the page template of target {target} has no {RootController} on its root");
            }
    }
}
