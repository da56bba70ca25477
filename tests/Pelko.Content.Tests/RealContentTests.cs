using Pelko.Desktop.ContentCheck;

namespace Pelko.Content.Tests;

public sealed class RealContentTests
{
    [Fact]
    public void The_repository_content_passes_and_says_what_was_checked()
    {
        var output = new StringWriter();
        var code = ContentCheckCommand.Run(RepositoryContent.Folder, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 0, output.ToString());
        var summary = Assert.Single(lines);
        Assert.EndsWith("no problems", summary.TrimEnd());
    }
}
