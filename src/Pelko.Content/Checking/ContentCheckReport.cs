namespace Pelko.Content.Checking;

/// <summary>The outcome of a content check: one line per problem, each naming the file and what is wrong, and a line saying what was checked.</summary>
public sealed record ContentCheckReport(IReadOnlyList<string> Problems, string Summary)
{
    public bool Passed => Problems.Count == 0;
}
