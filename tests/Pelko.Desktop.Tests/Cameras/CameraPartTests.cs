/*
 * Drives an ArCameraPart by hand over a headless world that uses the real content folder. Start
 * makes the part and ties it to the world, and has to come first because the frame helpers use the
 * part it stores. Frames then gives the part its turn before each world step, and RunUntil repeats
 * such frames until slower work, such as loading the pages, has shown its result. The tests create
 * and destroy ImageTarget objects to stand for a change of scene, then read the part's state and
 * the world's log.
 */
using System.Diagnostics;
using Pelko.Desktop.Cameras;
using Pelko.Desktop.Host;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Engine.Tracking;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Tracking;

namespace Pelko.Desktop.Tests.Cameras;

/// <summary>The camera part in a headless world: when the camera films and the tracker runs, and what stands in for a failed camera.</summary>
[Collection(nameof(LanguageData))]
public sealed class CameraPartTests : IDisposable
{
    private readonly Headless _headless = new(new ContentStore(ContentLocator.Find()));
    private ArCameraPart? _part;

    private World World => _headless.World;

    public void Dispose()
    {
        _part?.Dispose();
        // The language is static and outlives the test, so it is put back to Korean for whichever
        // test runs next.
        LanguageData.CurrentLanguageCode = LanguageCode.Korean;
    }

    [Fact]
    public void The_tracker_waits_for_a_scene_with_image_targets_and_stops_when_it_ends()
    {
        var part = Start(CameraChoice.Desk);
        var tracker = part.Tracker!;
        // A scene without pages, as the start and title scenes are: the pages are loaded, the tracker stays still.
        RunUntil(() => tracker.TargetNames.Count > 0, "the pages were not loaded");
        // Ten more frames with the pages loaded, so that a tracker started by the loading alone
        // would show up in the checks below.
        Frames(10);
        Assert.False(tracker.IsRunning);
        Assert.False(tracker.IsStarted);
        Assert.False(part.Filming);
        Assert.DoesNotContain(World.Log.Lines, l => l.Text.StartsWith("tracker started", StringComparison.Ordinal));

        var page = World.CreateObject("Page a-1");
        page.AddComponent<ImageTarget>().targetName = "a-1";
        RunUntil(() => tracker.IsStarted, "the tracker did not start for a scene with an image target");
        Assert.True(part.Filming);
        Assert.Contains(World.Log.Lines, l => l.Text == $"tracker started: {tracker.TargetNames.Count} targets");
        // Kept so that the last check can tell, by reference, whether the second scene got this
        // same object or a new one.
        var worker = tracker.Tracker;

        World.Destroy(page);
        Frames(2);
        Assert.False(tracker.IsRunning);
        Assert.False(part.Filming);

        // The next scene with pages is served by the same pages and tracker.
        World.CreateObject("Page b-1").AddComponent<ImageTarget>().targetName = "b-1";
        Frames(1);
        Assert.True(tracker.IsRunning);
        Assert.Same(worker, tracker.Tracker);
    }

    [Theory]
    [InlineData("file:/nonexistent/desk.mp4", LanguageCode.Spanish)]
    [InlineData("webcam:97", LanguageCode.English)]
    [InlineData("webcam:98", LanguageCode.Sign)]
    public void A_camera_that_cannot_open_hands_over_to_the_virtual_desk_with_a_notice(string camera, LanguageCode language)
    {
        LanguageData.CurrentLanguageCode = language;
        var part = Start(CameraChoice.Parse(camera, out _)!);
        Frames(3);
        // Nothing is opened for a scene without pages.
        Assert.Null(part.Desk);
        Assert.DoesNotContain(World.Log.Lines, l => l.Text.StartsWith("camera:", StringComparison.Ordinal) && l.Level == LogLevel.Error);

        World.CreateObject("Page a-1").AddComponent<ImageTarget>().targetName = "a-1";
        // The failed opening, the handover and the notice must all happen within this single
        // frame.
        Frames(1);
        Assert.True(part.FellBack);
        Assert.NotNull(part.Desk);
        // Single also fails on a second matching line, so the error must not be logged again for
        // the same camera.
        var error = Assert.Single(World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("camera:", StringComparison.Ordinal));
        Assert.StartsWith($"camera: {camera} cannot be used: ", error.Text);
        Assert.EndsWith("; the virtual desk stands in for it", error.Text);
        Assert.Equal(TrackerTexts.CameraUnavailable(language), Notice()?.text);

        // The desk films for the tracker from then on, and the notice goes after a while.
        RunUntil(() => part.Tracker!.IsStarted, "the tracker did not start on the virtual desk");
        Assert.Equal(part.Desk!.Intrinsics, part.Tracker!.Intrinsics);
        // This runs the world alone for the notice's whole time, without the part's BeforeFrame;
        // the frame after it goes through both.
        _headless.Run((float)StandInNotice.Seconds);
        Frames(1);
        Assert.Null(Notice());
    }

    private ArCameraPart Start(CameraChoice choice)
    {
        _part = new ArCameraPart(choice);
        _part.Start(World);
        return _part;
    }

    /// <summary>
    /// The notice's label, or null when no living root object of that name exists; destroyed roots
    /// are skipped.
    /// </summary>
    private TextLabel? Notice() =>
        World.Roots.FirstOrDefault(r => r.Name == "Camera notice" && !r.IsDestroyed)?.GetComponentInChildren<TextLabel>();

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The part goes first, so what it changes is already in the world when the step runs.
            _part!.BeforeFrame(World);
            _headless.Step();
        }
    }

    /// <summary>
    /// The limit is 30 seconds of real time, not of the world's clock, and the short sleep lets
    /// background work get on between frames. A condition that already holds runs no frame at all.
    /// </summary>
    private void RunUntil(Func<bool> condition, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), failure);
            Thread.Sleep(2);
            Frames(1);
        }
    }
}
