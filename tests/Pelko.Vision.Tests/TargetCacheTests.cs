/*
 * Checks the feature file that TargetDatabase.Build keeps in a folder: when it is read, when it is
 * refused and written anew, and what the report says. The usual course is that one database builds
 * to make the file, the file or the pages are changed, and another database builds on the same
 * folder. A further build then shows whether the file left behind can be used. Loaded tells
 * whether features were read from a file, and Problem why a file was not used or not written.
 */
using Pelko.Desk.Synthetic;
using Pelko.Vision.Tests.Fixtures;

namespace Pelko.Vision.Tests;

public sealed class TargetCacheTests(PageSet set) : IClassFixture<PageSet>, IDisposable
{
    /// <summary>
    /// Only a name is made here, so Build has to create the folder itself. The Guid keeps the tests
    /// from meeting in one folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelko-cache-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Adds the pages but builds nothing, so the caller can choose the folders for Build. The
    /// caller disposes the result.
    /// </summary>
    private TargetDatabase Database(int pages = 3, double width = SyntheticPage.WidthMetres)
    {
        var database = new TargetDatabase();
        for (var i = 0; i < pages; i++)
        {
            database.AddTarget(PageSet.Name(i), SyntheticPage.AsFrame(set.Pages[i]), width);
        }
        return database;
    }

    [Fact]
    public void ASecondBuildWithTheSamePagesReadsTheCacheAndFindsThePagesAsTheFirst()
    {
        using var first = Database();
        var made = first.Build(_folder);
        using var second = Database();
        var read = second.Build(_folder);

        Assert.False(made.Loaded);
        // Problem is set here although nothing failed: it gives the reason why the features had to
        // be made.
        Assert.Equal("no cache yet", made.Problem);
        Assert.True(read.Loaded, read.ToString());
        Assert.Null(read.Problem);
        Assert.Equal(first.DescriptorCount, second.DescriptorCount);
        var view = new SyntheticView();
        using var desk = SyntheticPage.Clutter(3, view.Width, view.Height);
        using var image = view.Render(desk, set.Pages[1], SyntheticView.Rotation(30, 20), [0.01, 0, 0.3]);
        using var detector = new TargetDetector(second);
        // An equal count does not prove that the descriptors were read back rightly, so a page is
        // also looked for with them. Single fails if a second page is reported.
        Assert.Equal("p2", Assert.Single(detector.Detect(SyntheticPage.AsFrame(image))).Target.Name);
    }

    [Theory]
    [InlineData("made for these pages")]
    [InlineData("made for other pages")]
    [InlineData("damaged")]
    [InlineData("missing")]
    public void FeaturesShippedWithThePagesAreReadFirstAndNeverWritten(string shipped)
    {
        var shippedFolder = Path.Combine(_folder, "shipped");
        var cacheFolder = Path.Combine(_folder, "cache");
        // The shipped file is made by an ordinary build that has the shipped folder as its cache
        // folder.
        using (var maker = shipped == "made for other pages" ? Replaced() : Database())
        {
            maker.Build(shippedFolder);
        }
        var shippedFile = Path.Combine(shippedFolder, TargetCache.FileName);
        if (shipped == "damaged")
        {
            var bytes = File.ReadAllBytes(shippedFile);
            // Flips one bit in the middle and leaves the length as it was, so only a check of the
            // content can notice.
            bytes[bytes.Length / 2] ^= 1;
            File.WriteAllBytes(shippedFile, bytes);
        }
        if (shipped == "missing")
        {
            File.Delete(shippedFile);
        }
        // Taken after the file was damaged or deleted. For "missing" it is null, and the check
        // after the build then demands that no file was put there.
        var before = File.Exists(shippedFile) ? File.ReadAllBytes(shippedFile) : null;

        using var database = Database();
        var report = database.Build(cacheFolder, shippedFolder);

        Assert.Equal(before, File.Exists(shippedFile) ? File.ReadAllBytes(shippedFile) : null);
        if (shipped == "made for these pages")
        {
            Assert.Equal((shippedFile, true, (string?)null), (report.Path, report.Loaded, report.Problem));
            // With usable shipped features the cache folder is not even created.
            Assert.False(Directory.Exists(cacheFolder));
            return;
        }
        // In the other three cases the features are made and stored in the cache folder, and
        // Problem begins with what was wrong with the shipped ones.
        Assert.Equal((Path.Combine(cacheFolder, TargetCache.FileName), false), (report.Path, report.Loaded));
        Assert.StartsWith(shipped == "missing" ? $"no features shipped in {shippedFile}; " : $"the features shipped in {shippedFile}: ", report.Problem);
        using var again = Database();
        // The shipped features fail again, but now the cache is there. The path is null unless the
        // build was loaded, so one comparison checks both.
        Assert.Equal(Path.Combine(cacheFolder, TargetCache.FileName), again.Build(cacheFolder, shippedFolder) is { Loaded: true } read ? read.Path : null);
    }

    public static TheoryData<string> Changes => new() { "another page", "another width", "one page fewer" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ACacheOfOtherPagesIsNotUsedAndIsReplaced(string change)
    {
        using (var first = Database())
        {
            first.Build(_folder);
        }
        // Each case changes one thing. Another width alters no pixel, so the cache must be tied to
        // the widths as well as to the pictures.
        using var changed = change switch
        {
            "another width" => Database(width: 0.2),
            "one page fewer" => Database(pages: 2),
            _ => Replaced(),
        };
        var report = changed.Build(_folder);
        // The same pages as in changed, in a new database: it can load only if the build before it
        // replaced the old file.
        using var again = change switch
        {
            "another width" => Database(width: 0.2),
            "one page fewer" => Database(pages: 2),
            _ => Replaced(),
        };

        Assert.False(report.Loaded);
        Assert.Equal("cache was made from other pages or settings", report.Problem);
        Assert.True(again.Build(_folder).Loaded);
    }

    /// <summary>
    /// Has as many pages as Database() and the same widths, but p2 shows pages[5] instead of
    /// pages[1], so only the picture can give the change away.
    /// </summary>
    private TargetDatabase Replaced()
    {
        var database = new TargetDatabase();
        database.AddTarget("p1", SyntheticPage.AsFrame(set.Pages[0]), SyntheticPage.WidthMetres);
        database.AddTarget("p2", SyntheticPage.AsFrame(set.Pages[5]), SyntheticPage.WidthMetres);
        database.AddTarget("p3", SyntheticPage.AsFrame(set.Pages[2]), SyntheticPage.WidthMetres);
        return database;
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("one byte altered")]
    [InlineData("empty")]
    public void ADamagedCacheIsBuiltAgainAndWrittenWhole(string damage)
    {
        using (var first = Database())
        {
            first.Build(_folder);
        }
        var path = Path.Combine(_folder, TargetCache.FileName);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "cut short":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "one byte altered":
                // An exclusive or with a value other than zero changes the byte whatever it was.
                bytes[bytes.Length / 3] ^= 0x40;
                File.WriteAllBytes(path, bytes);
                break;
            default:
                // An empty file still exists, so it must be reported as damaged and not as "no
                // cache yet".
                File.WriteAllBytes(path, []);
                break;
        }

        using var rebuilt = Database();
        var report = rebuilt.Build(_folder);
        using var again = Database();

        Assert.False(report.Loaded);
        Assert.Equal("cache is damaged", report.Problem);
        Assert.True(again.Build(_folder).Loaded);
        Assert.Equal(rebuilt.DescriptorCount, again.DescriptorCount);
    }

    [Fact]
    public void ACacheFolderThatCannotBeWrittenIsReportedAndTheDatabaseStillWorks()
    {
        // A file in the folder's place makes creating anything below it fail for every user, which
        // taking away write permission would not do for an administrator.
        File.WriteAllText(_folder, "a file where the folder should be");
        using var database = Database();

        var report = database.Build(Path.Combine(_folder, "cache"));

        Assert.False(report.Loaded);
        Assert.Contains("cannot be written", report.Problem);
        // The features are still made in memory, so a failed write costs only the time of making
        // them again.
        Assert.True(database.DescriptorCount > 0);
    }

    /// <summary>
    /// The path can hold a folder, the plain file of the test above, or nothing if a test ended
    /// early. Directory.Delete would throw for the last two.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
        else if (File.Exists(_folder))
        {
            File.Delete(_folder);
        }
    }
}
