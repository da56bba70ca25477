/*
 * Runs TargetDetectTool on files in a temporary folder and reads back its exit code, its JSON
 * lines and its error text. A photo rendered with a known pose, the same desk without a page and a
 * file that is no image go through in one call, so a bad image must not cost the others their
 * line. Dispose deletes the folder, and xUnit makes a new instance, and so a new folder, for each
 * test.
 */
using System.Text.Json;
using OpenCvSharp;
using Pelko.Desk.Synthetic;
using Pelko.Vision.Publishing;

namespace Pelko.Vision.Tests.Publishing;

public sealed class TargetDetectToolTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelko-detect-").FullName;

    [Fact]
    public void WritesOneJsonLinePerImageWithTargetCornersAndPose()
    {
        var targets = Directory.CreateDirectory(Path.Combine(_folder, "targets")).FullName;
        var pages = Enumerable.Range(0, 3).Select(i => SyntheticPage.Create(40 + i)).ToArray();
        for (var i = 0; i < pages.Length; i++)
        {
            Cv2.ImWrite(Path.Combine(targets, $"page-{i}.png"), pages[i]);
        }
        // The photo shows pages[1], saved as page-1.png, so the name to be found is "a-2". The
        // distance in the pose scales with widthMetres, so the z check below depends on these
        // widths too.
        File.WriteAllText(Path.Combine(targets, TargetFolder.ManifestName), """[{"name":"a-1","image":"page-0.png","widthMetres":0.148},{"name":"a-2","image":"page-1.png","widthMetres":0.148},{"name":"b-1","image":"page-2.png","widthMetres":0.148}]""");
        var view = new SyntheticView(800, 600, 60);
        var rotation = SyntheticView.Rotation(40, 15);
        double[] translation = [0.01, -0.01, 0.33];
        // Serves as the background of the photo and, alone, as the second image: what is found in
        // the first must come from the page and not from the clutter.
        using var desk = SyntheticPage.Clutter(3, 800, 600);
        using var photo = view.Render(desk, pages[1], rotation, translation);
        var photoPath = Path.Combine(_folder, "photo.jpg");
        var deskPath = Path.Combine(_folder, "desk.jpg");
        var brokenPath = Path.Combine(_folder, "broken.jpg");
        Cv2.ImWrite(photoPath, photo);
        Cv2.ImWrite(deskPath, desk);
        File.WriteAllText(brokenPath, "not an image");
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = TargetDetectTool.Run(targets, [photoPath, deskPath, brokenPath], output, errors);

        // Each line is parsed by itself. Empty entries are dropped because the text after the last
        // line break is empty.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(3, lines.Length);
        // One unreadable image is enough for exit code 1, although the other two were handled.
        Assert.Equal(1, code);
        Assert.Contains("broken.jpg", errors.ToString());
        var found = lines[0];
        Assert.True(found.GetProperty("found").GetBoolean());
        Assert.Equal("a-2", found.GetProperty("target").GetString());
        // The true corners come from the same rotation and translation that rendered the photo.
        var truth = SyntheticView.Corners(view.Homography(rotation, translation, SyntheticPage.Width, SyntheticPage.Height, SyntheticPage.WidthMetres), SyntheticPage.Width, SyntheticPage.Height);
        var corners = found.GetProperty("corners").EnumerateArray().Select(c => c.EnumerateArray().Select(v => v.GetDouble()).ToArray()).ToArray();
        for (var i = 0; i < 4; i++)
        {
            // The error across and down together may be 4 pixels, so 2.5 and 1.5 just pass.
            // Corners are compared by position in the list, so the right outline starting at
            // another corner fails.
            Assert.InRange(Math.Abs(corners[i][0] - truth[i].X) + Math.Abs(corners[i][1] - truth[i].Y), 0, 4.0);
        }
        var z = found.GetProperty("pose").GetProperty("translation")[2].GetDouble();
        // The page was rendered at 0.33, so the distance may be off by 0.01 either way.
        Assert.InRange(z, 0.32, 0.34);
        Assert.True(found.GetProperty("inliers").GetInt32() >= 15);
        Assert.False(lines[1].GetProperty("found").GetBoolean());
        Assert.Equal("unreadable", lines[2].GetProperty("error").GetString());
        foreach (var page in pages)
        {
            page.Dispose();
        }
    }

    [Fact]
    public void MissingTargetFolderIsReported()
    {
        var errors = new StringWriter();

        Assert.Equal(1, TargetDetectTool.Run(Path.Combine(_folder, "none"), [], TextWriter.Null, errors));
        Assert.Contains("does not exist", errors.ToString());
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
