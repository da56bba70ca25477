/*
 * Renders a virtual desk under one named condition, runs a new tracker over a second of frames and
 * checks the hint it ends with. The condition's name selects two things separately: the light,
 * noise or blur of the desk, and where the camera looks. The same dim room can therefore expect
 * TooDark with no page in sight and None with a page in view.
 */
using System.Numerics;
using OpenCvSharp;
using Pelko.Desk;
using Pelko.Desk.Synthetic;

namespace Pelko.Vision.Tests;

/// <summary>The hint the tracker gives while no page is found, each on the virtual desk's matching condition.</summary>
public sealed class CoachingTests(MotionTests.Desk desk) : IClassFixture<MotionTests.Desk>
{
    public static TheoryData<string, SearchHint> Conditions => new()
    {
        { "dim room, camera over the desk", SearchHint.TooDark },
        { "grainy picture, camera over the desk", SearchHint.TooDark },
        { "blurred page", SearchHint.BlurredOrMoving },
        { "book far away", SearchHint.TooFarOrSmall },
        { "page edge at the side of the view", SearchHint.PartlyOutOfView },
        { "page top at the edge of the view", SearchHint.PartlyOutOfView },
        { "glare over the desk", SearchHint.Glare },
        { "bare desk", SearchHint.None },
        // A page in view: nothing to say, in any light.
        { "page in view", SearchHint.None },
        { "page in view in a dim room", SearchHint.None },
        { "page in view, grainy", SearchHint.None },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void TheHintNamesTheConditionAndIsSilentWhileAPageIsSeen(string condition, SearchHint expected)
    {
        var motion = desk.Motion;
        var camera = new DeskCamera();
        var b1 = motion.Desk.PagePlacement("b-1")!.Value.Centre;
        var b2 = motion.Desk.PagePlacement("b-2")!.Value.Centre;
        motion.Desk.Open(2);
        // The desk is shared by all cases through the fixture, so the conditions are assigned each
        // time, defaults included. Otherwise one case's blur or dimness would carry over into the
        // next.
        motion.Desk.Conditions = condition switch
        {
            "dim room, camera over the desk" or "page in view in a dim room" => new DeskConditions(Light: 0.25),
            "grainy picture, camera over the desk" => new DeskConditions(NoiseSigma: 30),
            "page in view, grainy" => new DeskConditions(NoiseSigma: 16),
            // Blurred past finding: detection finds the page through a blur of up to about σ 6 px.
            "blurred page" => new DeskConditions(BlurSigma: 9),
            _ => new DeskConditions(),
        };
        switch (condition)
        {
            case "book far away":
                camera.LookAtPoint(b1, 3f, 20);
                break;
            case "page edge at the side of the view":
                // Aiming 0.22 beside the centre of b-2 pushes the page to the picture's border;
                // the next case does the same along the other axis of the desk.
                camera.LookAtPoint(b2 + new Vector3(0.22f, 0, 0), 0.3f, 0);
                break;
            case "page top at the edge of the view":
                camera.LookAtPoint(b2 + new Vector3(0, 0, 0.22f), 0.3f, 0);
                break;
            case "dim room, camera over the desk" or "grainy picture, camera over the desk" or "glare over the desk" or "bare desk":
                camera.LookAway();
                break;
            // Takes the blurred page as well as the three "page in view" cases, so blur is all
            // that sets the former apart.
            default:
                camera.LookAtPoint(b1, 0.4f, 0);
                break;
        }
        // A tracker of its own keeps each case free of what earlier cases saw.
        using var tracker = new TargetTracker(motion.Database, motion.Intrinsics);
        TrackerResults? last = null;
        var hints = new List<SearchHint>();
        // Thirty frames at 30 a second, stamped from 0 to 29/30 s, give the tracker time to settle
        // on a hint.
        for (var f = 0; f < 30; f++)
        {
            using var picture = motion.Desk.Render(camera, TimeSpan.FromSeconds(f / 30.0));
            if (condition == "glare over the desk")
            {
                // Glare is painted on the rendered picture as a filled white ellipse, at the same
                // place in each frame.
                Cv2.Ellipse(picture, new Point(300, 220), new Size(90, 50), 20, 0, 360, Scalar.All(255), -1);
            }
            last = tracker.Process(SyntheticPage.ToFrame(picture, TimeSpan.FromSeconds(f / 30.0)));
            hints.Add(last.Hint);
        }

        // Only the final hint has to match, so the tracker may still be undecided in the earlier
        // frames.
        Assert.Equal(expected, last!.Hint);
        Assert.Equal(condition.StartsWith("page in view", StringComparison.Ordinal), last.Targets.Any(t => t.Status is TargetStatus.Tracked or TargetStatus.Limited));
        if (last.Targets.Count > 0)
        {
            // With targets in the last result, a hint in even one earlier frame fails the case: a
            // visible page must not be preceded by a flash of advice.
            Assert.All(hints, h => Assert.Equal(SearchHint.None, h));
        }
    }
}
