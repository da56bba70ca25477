/*
 * Runs the content checks over the repository's real content folder, once through the command with
 * its exit code and printed summary, and once by calling the build output check directly. The
 * second test then deletes one voice from a throwaway copy and expects exactly that file to be
 * reported.
 */
using Pelko.Book;
using Pelko.Content.Checking;
using Pelko.Content.Fonts;
using Pelko.Desktop.ContentCheck;

namespace Pelko.Content.Tests;

public sealed class RealContentTests
{
    [Fact]
    public void The_repository_content_passes_and_says_what_was_checked()
    {
        // Both outputs share one writer, so a single line in it shows that no problem was printed
        // beside the summary.
        var output = new StringWriter();
        var code = ContentCheckCommand.Run(RepositoryContent.Folder, output, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 0, output.ToString());
        var summary = Assert.Single(lines);
        Assert.StartsWith($"{Path.GetFullPath(RepositoryContent.Folder)}: no problems; ", summary);
    }

    [Fact]
    public void The_content_builders_check_of_its_output_passes_and_finds_a_missing_voice()
    {
        var book = Story.Load(Path.Combine(RepositoryContent.Folder, ContentLayout.StoryFile));
        var font = TrueTypeCmap.Load(Path.Combine(RepositoryContent.Folder, ContentLayout.FontFile));
        Assert.Empty(ContentChecker.CheckBuildOutput(RepositoryContent.Folder, book, font).Problems);

        using var copy = new ContentCopy();
        copy.Delete("bucket/Français/10.ogg");
        Assert.Equal(["bucket/Français/10.ogg: missing"], ContentChecker.CheckBuildOutput(copy.Root, book, font).Problems);
    }
}
