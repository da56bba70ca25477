using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Input;
using Pelko.Engine.Tracking;
using Pelko.Engine.UI;
using Pelko.Vision;
using Raylib_cs;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// What the tracker sees, over the window while F3 is on: a panel with the camera, the tracker and its timings and
/// the scene's targets' statuses, and each page the tracker has corners for outlined on the picture shown, with a
/// label where the page has room for it. Threads: main thread only, reading the tracker's results as applied.
/// </summary>
internal sealed class TrackerOverlay
{
    /// <summary>Whether F3 has turned the overlay on.</summary>
    public bool On { get; private set; }

    public void BeforeFrame(InputState input)
    {
        if (input.WasKeyPressed(Key.F3)) On = !On;
    }

    /// <param name="camera">What films, for the panel's first line.</param>
    public void Draw(World world, string camera, VisionArTracker tracker, IReadOnlyList<ImageTarget> targets, FeedBackground background)
    {
        var results = tracker.Applied;
        var (w, h) = (world.Screen.Width, world.Screen.Height);
        var lines = new List<string>
        {
            $"camera: {camera}",
            tracker.Tracker is { } t
                ? $"tracker: {(t.IsRunning ? "running" : "stopped")}, {t.ProcessedFrames} frames, {t.DroppedFrames} dropped"
                : "tracker: loading pages",
        };
        if (results is not null)
            lines.Add($"tracking {results.TrackingMilliseconds:0.0} ms, detection {(results.DetectionRan ? $"{results.DetectionMilliseconds:0.0} ms" : "skipped")}");
        foreach (var target in targets.Where(t => t.Status != TrackingStatus.NoPose))
            lines.Add($"{target.targetName}: {target.Status} ({target.StatusDetail})");
        // The panel and the labels keep clear of the scene's buttons, so F3 never hides the way back.
        var taken = UILayout.Collect(world).Where(e => e.Object.GetComponent<Button>() is not null).Select(e => e.Rect).ToList();
        var panel = OverlayLayout.PanelPlace(new Vector2(lines.Max(l => Raylib.MeasureText(l, 20)) + 16, lines.Count * 24 + 12), w, h, taken);
        Raylib.DrawRectangle((int)panel.X, (int)panel.Y, (int)panel.Width, (int)panel.Height, new Color(0, 0, 0, 170));
        for (var i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], (int)panel.X + 8, (int)panel.Y + 6 + i * 24, 20, Color.White);
        taken.Add(panel);
        if (background.Shown is null || results is null) return;
        foreach (var target in results.Targets) Outline(target, background.Crop, w, h, taken);
    }

    private static void Outline(TargetResult target, (int X, int Y, int Width, int Height) crop, int w, int h, List<RectF> taken)
    {
        if (target.Corners.Count != 4) return;
        var status = VisionTerms.Status(target.Status);
        var colour = Colour(status);
        var corners = target.Corners.Select(c => ArGeometry.ToScreen(c, crop, w, h)).ToArray();
        for (var i = 0; i < 4; i++) Raylib.DrawLineEx(corners[i], corners[(i + 1) % 4], 3, colour);
        Raylib.DrawCircleV(corners[0], 6, colour);
        // The whole label where the page has room for it, else its name alone.
        string[] label = [$"{target.Target.Name} {status}", $"{VisionTerms.Detail(target.Status, target.Detail)}", $"{target.Inliers} inliers, {target.Pose?.Distance ?? 0:0.000} m"];
        foreach (var text in new[] { label, label[..1] })
        {
            var size = new Vector2(text.Max(l => Raylib.MeasureText(l, 18)) + 12, text.Length * 22 + 8);
            if (OverlayLayout.LabelPlace(corners, size, taken) is not { } place) continue;
            Raylib.DrawRectangle((int)place.X, (int)place.Y, (int)place.Width, (int)place.Height, new Color(0, 0, 0, 170));
            for (var i = 0; i < text.Length; i++) Raylib.DrawText(text[i], (int)place.X + 6, (int)place.Y + 4 + i * 22, 18, colour);
            taken.Add(place);
            return;
        }
    }

    private static Color Colour(TrackingStatus status) => status switch
    {
        TrackingStatus.Tracked => new Color(60, 230, 90, 255),
        TrackingStatus.Detected => new Color(80, 200, 255, 255),
        TrackingStatus.Limited => new Color(255, 220, 60, 255),
        TrackingStatus.ExtendedTracked => new Color(255, 140, 40, 255),
        _ => new Color(255, 80, 80, 255),
    };
}
