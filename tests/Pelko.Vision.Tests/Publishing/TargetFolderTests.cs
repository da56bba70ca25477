/*
 * Covers how a folder of page images becomes a list of targets, with and without a manifest. The
 * constructor fills a fresh temporary folder with three images and a text file before each test
 * case, and the tests add a manifest where they need one. A bad entry costs only that entry and
 * one error line, while a missing or unparsable manifest makes the reader fall back to the images
 * themselves.
 */
using OpenCvSharp;
using Pelko.Vision.Publishing;

namespace Pelko.Vision.Tests.Publishing;

public sealed class TargetFolderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelko-targets-").FullName;

    public TargetFolderTests()
    {
        // The content does not matter here, as the tests look at names, paths and widths and not
        // at the picture.
        using var blank = new Mat(64, 48, MatType.CV_8UC3, Scalar.All(200));
        foreach (var name in new[] { "b-2.png", "a-1.png", "c-3.jpg" })
        {
            Cv2.ImWrite(Path.Combine(_folder, name), blank);
        }
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not a page");
    }

    [Fact]
    public void ManifestGivesNamesAndWidthsAndBadEntriesAreSkippedWithALine()
    {
        // The first two entries are good, the second without a width to show the default. The
        // other six each break one rule, and the assertions below expect their error lines in this
        // order.
        File.WriteAllText(Path.Combine(_folder, TargetFolder.ManifestName), """
            [
              {"name":"a-1","image":"a-1.png","widthMetres":0.15},
              {"name":"b-2","image":"b-2.png"},
              {"name":"up","image":"../a-1.png","widthMetres":0.1},
              {"name":"abs","image":"/etc/hostname","widthMetres":0.1},
              {"name":"gone","image":"gone.png","widthMetres":0.1},
              {"name":"flat","image":"c-3.jpg","widthMetres":-1},
              {"name":"a-1","image":"c-3.jpg","widthMetres":0.1},
              {"image":"c-3.jpg"}
            ]
            """);
        var errors = new StringWriter();

        var entries = TargetFolder.Read(_folder, errors);

        // The second a-1 entry points to another image, yet the result keeps a-1.png: the first
        // use of a name wins.
        Assert.Equal([("a-1", "a-1.png", 0.15), ("b-2", "b-2.png", TargetFolder.DefaultWidthMetres)], entries.Select(e => (e.Name, Path.GetFileName(e.ImagePath), e.WidthMetres)));
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(6, lines.Length);
        Assert.Contains("not inside the target folder", lines[0]);
        Assert.Contains("not inside the target folder", lines[1]);
        Assert.Contains("does not exist", lines[2]);
        Assert.Contains("not positive", lines[3]);
        Assert.Contains("appears twice", lines[4]);
        Assert.Contains("needs a name", lines[5]);
    }

    /// <summary>
    /// Null stands for no manifest at all, the other row for a manifest that is not JSON.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    public void WithoutAUsableManifestEveryImageIsATargetAtTheDefaultWidth(string? manifest)
    {
        if (manifest is not null)
        {
            File.WriteAllText(Path.Combine(_folder, TargetFolder.ManifestName), manifest);
        }
        var errors = new StringWriter();

        var entries = TargetFolder.Read(_folder, errors);

        // Names are the file names without extension, in alphabetical order although b-2 was
        // written first; notes.txt is left out.
        Assert.Equal(["a-1", "b-2", "c-3"], entries.Select(e => e.Name));
        Assert.All(entries, e => Assert.Equal(TargetFolder.DefaultWidthMetres, e.WidthMetres));
        if (manifest is null)
        {
            // Having no manifest is a normal case and must stay silent; a broken one must be
            // reported.
            Assert.Empty(errors.ToString());
        }
        else
        {
            Assert.Contains("not a valid target list", errors.ToString());
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
