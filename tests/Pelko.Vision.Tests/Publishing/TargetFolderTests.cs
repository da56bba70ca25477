/*
 * Checks how TargetFolder.Read turns a folder of page images into a list of targets and what it
 * says about entries it cannot use. A manifest that is a JSON list is followed entry by entry and
 * bad entries are skipped; without a usable list, the images in the folder become the targets at
 * the default width. The constructor fills a new temporary folder, each test adds the manifest it
 * needs, and Dispose deletes the folder. The last test follows a bad entry through to the exit
 * code of TargetRateTool.
 */
using OpenCvSharp;
using Pelko.Vision.Publishing;

namespace Pelko.Vision.Tests.Publishing;

public sealed class TargetFolderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelko-targets-").FullName;

    public TargetFolderTests()
    {
        using var blank = new Mat(64, 48, MatType.CV_8UC3, Scalar.All(200));
        // Written out of alphabetical order and with two file types; the fallback must still give
        // a-1, b-2, c-3.
        foreach (var name in new[] { "b-2.png", "a-1.png", "c-3.jpg" })
        {
            Cv2.ImWrite(Path.Combine(_folder, name), blank);
        }
        // Must not turn up as a target when the folder is read without a manifest.
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not a page");
    }

    [Fact]
    public void ManifestGivesNamesAndWidthsAndBadEntriesAreSkippedWithALine()
    {
        // Two good entries, the second without a width, and then six bad ones that must give one
        // line each in this order. The last three name c-3.jpg, which exists, so only the width,
        // the repeated name or the missing name can be what is refused.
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

        // Only the file name of the path is compared, as the folder has a new name on each run.
        Assert.Equal([("a-1", "a-1.png", 0.15), ("b-2", "b-2.png", TargetFolder.DefaultWidthMetres)], entries.Select(e => (e.Name, Path.GetFileName(e.ImagePath), e.WidthMetres)));
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(6, lines.Length);
        Assert.Contains("not inside the target folder", lines[0]);
        Assert.Contains("not inside the target folder", lines[1]);
        Assert.Contains("does not exist", lines[2]);
        Assert.Contains("not a positive number", lines[3]);
        Assert.Contains("appears twice", lines[4]);
        Assert.Contains("needs a name", lines[5]);
    }

    /// <summary>
    /// Null stands for no manifest file at all. That is a normal case and says nothing, while a
    /// broken manifest gives the same targets and a line in errors.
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

        Assert.Equal(["a-1", "b-2", "c-3"], entries.Select(e => e.Name));
        Assert.All(entries, e => Assert.Equal(TargetFolder.DefaultWidthMetres, e.WidthMetres));
        if (manifest is null)
        {
            Assert.Empty(errors.ToString());
        }
        else
        {
            Assert.Contains("not a JSON list of targets", errors.ToString());
        }
    }

    /// <summary>A manifest and what comes of it: the targets kept, and a part of each line said.</summary>
    public static readonly TheoryData<string, string[], string[]> HostileManifests = new()
    {
        { "", ["a-1", "b-2", "c-3"], ["not a JSON list of targets"] },
        { "[{\"name\":\"a-1\"", ["a-1", "b-2", "c-3"], ["not a JSON list of targets"] },
        { "{\"targets\": 5}", ["a-1", "b-2", "c-3"], ["it is a JSON object, not a list"] },
        { "[1, null, \"a-1.png\"]", [], ["entry 1: needs a name and an image", "entry 2: needs a name", "entry 3: needs a name"] },
        { "[{\"name\": 5, \"image\": \"a-1.png\"}, {\"name\": \"b-2\", \"image\": [\"b-2.png\"]}]", [], ["entry 1: needs a name", "entry 2: needs a name"] },
        // A bad width skips its entry alone, not the whole list.
        {
            "[{\"name\":\"a-1\",\"image\":\"a-1.png\",\"widthMetres\":\"wide\"},{\"name\":\"b-2\",\"image\":\"b-2.png\",\"widthMetres\":1e400},{\"name\":\"c-3\",\"image\":\"c-3.jpg\",\"widthMetres\":null}]",
            ["c-3"], ["entry 1 (a-1): width \"wide\" is not a positive number", "entry 2 (b-2): width 1e400 is not a positive number"]
        },
        { "unreadable", ["a-1", "b-2", "c-3"], ["cannot be read"] },
    };

    /// <summary>
    /// What is kept depends on whether the whole text is a list. A JSON object is not, so all three
    /// images are kept and one line is said; [1, null, "a-1.png"] is one, so its three entries are
    /// refused one by one and nothing is kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileManifests))]
    public void AHostileManifestGivesALinePerFaultAndKeepsWhatItCan(string manifest, string[] kept, string[] said)
    {
        var path = Path.Combine(_folder, TargetFolder.ManifestName);
        // This word picks a case and is not written as a manifest. The file exists but fails on
        // reading, which must give a line, unlike a manifest that is absent.
        if (manifest == "unreadable")
        {
            File.CreateSymbolicLink(path, "/proc/self/mem"); // reading it fails with an I/O error, whoever runs the test
        }
        else
        {
            File.WriteAllText(path, manifest);
        }
        var errors = new StringWriter();

        var entries = TargetFolder.Read(_folder, errors, out var problems);

        Assert.Equal(kept, entries.Select(e => e.Name));
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The counts are compared first because Zip stops at the shorter list and would hide a
        // line too many or too few.
        Assert.Equal(said.Length, lines.Length);
        Assert.Equal(said.Length, problems);
        Assert.All(said.Zip(lines), pair => Assert.Contains(pair.First, pair.Second));
    }

    [Fact]
    public void TheRateToolRatesTheGoodPagesAndFailsOnAFaultInTheTargetList()
    {
        // The second width is text, so b-2 is skipped while a-1 keeps the default width and is
        // still rated. The exit code must be 1 even so.
        File.WriteAllText(Path.Combine(_folder, TargetFolder.ManifestName), """[{"name":"a-1","image":"a-1.png"},{"name":"b-2","image":"b-2.png","widthMetres":"wide"}]""");
        var (output, errors) = (new StringWriter(), new StringWriter());

        var exit = TargetRateTool.Run(_folder, output, errors);

        Assert.Equal(1, exit);
        Assert.StartsWith("a-1 ", output.ToString());
        Assert.Contains("entry 2 (b-2)", errors.ToString());
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
