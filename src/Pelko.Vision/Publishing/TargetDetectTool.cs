using System.Text.Json;
using OpenCvSharp;

namespace Pelko.Vision.Publishing;

/// <summary>
/// Looks for a target folder's pages in images (photos of the printed pages), writing one JSON line per image:
/// <c>{"image", "found", "target", "corners" [[x,y] top-left, top-right, bottom-right, bottom-left], "pose"
/// {"rotation" row-major 3x3, "translation" metres}, "inliers", "matches", "correlation", "others"}</c>.
/// The photo's camera is assumed to have the given horizontal field of view, so the pose's distance is as good as
/// that assumption.
/// </summary>
public static class TargetDetectTool
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <returns>0 when every image was read (found or not), 1 when an image, the folder, a page image or its target list could not be read.</returns>
    public static int Run(string targetsFolder, IReadOnlyList<string> images, TextWriter output, TextWriter errors, double horizontalFovDegrees = 60)
    {
        TargetDatabase database;
        int problems;
        try
        {
            database = TargetFolder.Load(targetsFolder, errors, out problems);
        }
        catch (DirectoryNotFoundException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
        using (database)
        {
            if (database.Count == 0)
            {
                errors.WriteLine($"Target folder '{targetsFolder}' has no usable page images.");
                return 1;
            }
            using var detector = new TargetDetector(database);
            var failed = problems > 0;
            foreach (var path in images)
            {
                Mat image;
                try
                {
                    image = ImageFile.Read(path, ImreadModes.Color, $"Image '{path}'");
                }
                catch (InvalidDataException e)
                {
                    errors.WriteLine(e.Message);
                    output.WriteLine(JsonSerializer.Serialize(new { image = path, found = false, error = "unreadable" }, Json));
                    failed = true;
                    continue;
                }
                using (image)
                {
                    var frame = FrameConversion.FromMat(image, TimeSpan.Zero);
                    var intrinsics = CameraIntrinsics.FromHorizontalFieldOfView(frame.Width, frame.Height, horizontalFovDegrees);
                    var found = detector.Detect(frame);
                    output.WriteLine(JsonSerializer.Serialize(Line(path, found, intrinsics), Json));
                }
            }
            return failed ? 1 : 0;
        }
    }

    private static DetectLine Line(string path, IReadOnlyList<Detection> found, CameraIntrinsics intrinsics)
    {
        if (found.Count == 0)
        {
            return new DetectLine(path, false, null, null, null, 0, 0, 0, []);
        }
        var best = found[0];
        var pose = PoseEstimator.Estimate(best.Corners, best.Target, intrinsics);
        return new DetectLine(
            path,
            true,
            best.Target.Name,
            best.Corners.Select(c => new[] { Math.Round(c.X, 2), Math.Round(c.Y, 2) }).ToArray(),
            pose is null ? null : new PoseLine(pose.Rotation.Select(v => Math.Round(v, 6)).ToArray(), pose.Translation.Select(v => Math.Round(v, 5)).ToArray()),
            best.Inliers,
            best.Matches,
            Math.Round(best.Correlation, 3),
            found.Skip(1).Select(d => d.Target.Name).ToArray());
    }

    private sealed record DetectLine(string Image, bool Found, string? Target, double[][]? Corners, PoseLine? Pose, int Inliers, int Matches, double Correlation, string[] Others);

    private sealed record PoseLine(double[] Rotation, double[] Translation);
}
