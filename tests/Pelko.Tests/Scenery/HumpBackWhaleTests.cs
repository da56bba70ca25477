/*
 * Checks how a whale moves its body along a spline, turns it, opens its mouth by the distance to a
 * target and repeats its calls. Each test builds a small template with its own fields in a fresh
 * rig, steps the manual clock, and reads the result from the body's transform, the animator's
 * "Mouth" value, the voice or the world's log. The usual path is linear, so expected places can be
 * worked out by hand as 3 × progress.
 */
using System.Numerics;
using Pelko.Engine.Animation;
using Pelko.Engine.Core;
using Pelko.Scenery;

namespace Pelko.Tests.Scenery;

public sealed class HumpBackWhaleTests
{
    /// <summary>
    /// A whale whose path runs straight along x with evenly spaced points, so the curve is linear: the body is at
    /// (3 × progress, 0, 0) in the whale's space.
    /// </summary>
    private static string Whale(string fields) => $$"""
        {
          "name": "Whale",
          "components": [
            { "type": "HumpBackWhale", "fields": { {{fields}} } },
            { "type": "Animator" }
          ],
          "children": [
            { "name": "Path", "components": [ { "type": "BezierSpline", "fields": { "points": [[0,0,0],[1,0,0],[2,0,0],[3,0,0]] } } ] },
            { "name": "Body", "position": [9, 9, 9], "rotation": [10, 20, 30] },
            { "name": "Target", "position": [0, 100, 0] }
          ]
        }
        """;

    /// <summary>
    /// The body is found by its place among the children, after the path at index 0, so the
    /// templates must keep that order.
    /// </summary>
    private static Transform Body(SceneObject whale) => whale.Transform.GetChild(1);

    private static HumpBackWhale Of(SceneObject whale) => whale.GetComponent<HumpBackWhale>()!;

    [Fact]
    public void OnceRestsAtTheLastPointAfterItsDuration()
    {
        using var rig = new TemplateRig();
        var whale = rig.Build(Whale("\"Duration\": 10, \"TargetT\": \"Target\""));
        rig.Host.Run(5f, 0.1f);
        // 5 s of 10 is progress 0.5, so x is 1.5. The 6 s that follow make 11 s, past the
        // duration, and progress must then be held at exactly 1.
        BezierSplineTests.AssertNear(new Vector3(1.5f, 0, 0), Body(whale).Position, 1e-3f);
        rig.Host.Run(6f, 0.1f);
        Assert.Equal(1f, Of(whale).CurrentProgress);
        BezierSplineTests.AssertNear(new Vector3(3, 0, 0), Body(whale).Position);

        // The mouth still follows the target once the whale has stopped.
        whale.Transform.Find("Target")!.Position = new Vector3(3, 12, 0);
        rig.Host.Step(0.1f);
        // The target is 12 above the body's resting place, which gives (20 − 12) / 20 = 0.4.
        Assert.Equal(0.4f, whale.GetComponent<Animator>()!.GetFloat("Mouth"), 4);
    }

    /// <summary>
    /// With a duration of 1 s a frame's seconds are also its share of the path, so 0.98 + 0.05
    /// overshoots to 1.03. Loop keeps the remainder 0.03, PingPong mirrors it to 2 − 1.03 = 0.97
    /// and turns round, and Once stops at 1. Going backward, 0.03 − 0.05 = −0.02 is mirrored to
    /// 0.02 and the whale turns forward, in Once as in PingPong.
    /// </summary>
    [Theory]
    // mode, start, going forward, frame seconds, progress after, going forward after
    [InlineData("Loop", 0.98f, true, 0.05f, 0.03f, true)]
    [InlineData("PingPong", 0.98f, true, 0.05f, 0.97f, false)]
    [InlineData("PingPong", 0.03f, false, 0.05f, 0.02f, true)]
    [InlineData("Once", 0.98f, true, 0.05f, 1f, true)]
    [InlineData("Once", 0.03f, false, 0.05f, 0.02f, true)]
    public void TheEndOfThePathDependsOnTheMode(string mode, float start, bool forward, float frame, float after, bool forwardAfter)
    {
        using var rig = new TemplateRig();
        var whale = rig.Build(Whale($"\"Duration\": 1, \"MovementMode\": \"{mode}\", \"Progress\": {start}, \"GoingForward\": {(forward ? "true" : "false")}"));
        rig.Host.Step(frame);
        Assert.Equal(after, Of(whale).CurrentProgress, 4);
        Assert.Equal(forwardAfter, Of(whale).IsGoingForward);
        BezierSplineTests.AssertNear(new Vector3(3 * after, 0, 0), Body(whale).Position);
    }

    [Fact]
    public void TheBodyStartsAtThePathsStartFacingAlongItWhenLookingForward()
    {
        using var rig = new TemplateRig();
        // The long duration keeps the single step to 0.01 / 1000 of the path, so the body is at
        // the start within the tolerance, although the template put it at (9, 9, 9) and turned it.
        var whale = rig.Build(Whale("\"Duration\": 1000, \"LookForward\": true"));
        rig.Host.Step(0.01f);
        BezierSplineTests.AssertNear(Vector3.Zero, Body(whale).Position, 1e-3f);
        BezierSplineTests.AssertNear(Vector3.UnitX, Body(whale).Forward);
        BezierSplineTests.AssertNear(Vector3.UnitY, Body(whale).Up);
    }

    [Fact]
    public void OnAPlacedPageTheBodySwimsThePathWhereThePageIs()
    {
        using var rig = new TemplateRig();
        var page = rig.World.CreateObject("Page");
        page.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0.4f);
        page.Transform.LocalEulerAngles = new Vector3(-60, 15, 0);
        // The whale hangs under a moved and tilted page, so spline and body are compared in world
        // space; 0.5 s of 2 s is progress 0.25.
        var whale = rig.Build(Whale("\"Duration\": 2, \"LookForward\": true"), page.Transform);
        var spline = whale.GetComponentInChildren<BezierSpline>()!;
        rig.Host.Run(0.5f, 0.1f);
        BezierSplineTests.AssertNear(spline.GetPoint(0.25f), Body(whale).Position, 1e-3f);
        BezierSplineTests.AssertNear(spline.GetDirection(0.25f), Body(whale).Forward, 1e-3f);
        // Upright on its page, not on the camera's world.
        BezierSplineTests.AssertNear(page.Transform.Up, Body(whale).Up, 1e-3f);
    }

    /// <summary>
    /// The mouth follows (20 − distance) / 20, held between 0 and 0.5: 15 gives 0.25, 5 would give
    /// 0.75 but is held at 0.5, and 25 would be negative but gives 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f)]
    [InlineData(10f, 0.5f)]
    [InlineData(12f, 0.4f)]
    [InlineData(15f, 0.25f)]
    [InlineData(20f, 0f)]
    [InlineData(25f, 0f)]
    public void TheMouthOpensAsTheTargetComesNear(float distance, float mouth)
    {
        using var rig = new TemplateRig();
        // So long a duration leaves the body at the path's start, and the target's height is then
        // the whole distance.
        var whale = rig.Build(Whale("\"Duration\": 100000, \"TargetT\": \"Target\""));
        whale.Transform.Find("Target")!.LocalPosition = new Vector3(0, distance, 0);
        rig.Host.Step(0.01f);
        Assert.Equal(mouth, whale.GetComponent<Animator>()!.GetFloat("Mouth"), 4);
    }

    [Theory]
    [InlineData("\"Duration\": 10")]
    [InlineData("\"Duration\": 10, \"TargetT\": \"Target\", \"Mouth_OpensNearPlayer\": false")]
    public void WithoutATargetOrTheReactionTheMouthIsLeftAlone(string fields)
    {
        using var rig = new TemplateRig();
        var whale = rig.Build(Whale(fields));
        var animator = whale.GetComponent<Animator>()!;
        // 0.9 lies above the 0.5 the mouth reaches when it follows a target, so a write by the
        // whale would show.
        animator.SetFloat("Mouth", 0.9f);
        rig.Host.Run(1f, 0.1f);
        Assert.Equal(0.9f, animator.GetFloat("Mouth"));
    }

    [Fact]
    public void OneCallRepeatsWithRandomSilencesUntilTheWhaleIsDestroyed()
    {
        using var rig = new TemplateRig();
        var call = TemplateRig.Asset("audio/sfx/whale_call_1.ogg");
        var whale = rig.Build(Whale($"\"Sounds\": [\"{call}\"]"));
        rig.Host.Step(0.05f);
        var voice = Of(whale).Voice!;
        Assert.Same(Body(whale).SceneObject, voice.SceneObject);
        Assert.Equal(1f, voice.spatialBlend);
        Assert.True(voice.IsPlaying);

        // A changed start time on the main voice marks a new call, so polling for 2400 frames of
        // 0.05 s, 120 s in all, lists each call once.
        var starts = new List<double>();
        double? current = null;
        for (var i = 0; i < 2400; i++)
        {
            var main = voice.Voices.FirstOrDefault(v => !v.OneShot);
            if (main is not null && main.StartTime != current) starts.Add((current = main.StartTime).Value);
            rig.Host.Step(0.05f);
        }
        var length = voice.Clip!.Length;
        // From one start to the next is a call and its silence, so taking off the clip's length
        // leaves the silence. The 0.06 s allowed on either side below is a little more than one
        // frame.
        var silences = starts.Zip(starts.Skip(1), (a, b) => b - a - length).ToList();
        Assert.True(silences.Count >= 5, $"only {silences.Count} calls in two minutes");
        Assert.All(silences, s => Assert.InRange(s, 3 - 0.06, 10 + 0.06));
        Assert.True(silences.Max() - silences.Min() > 1, "the silences do not vary");

        rig.World.Destroy(whale);
        rig.Host.Step(0.05f);
        // The next call waits as a timed call in the world, so one left pending would outlive the
        // whale.
        Assert.Equal(0, rig.World.PendingTimedCalls);
    }

    [Fact]
    public void ACallLeftEmptyIsASilenceAndTheOtherCallsStillCome()
    {
        using var rig = new TemplateRig();
        var call = TemplateRig.Asset("audio/sfx/whale_call_1.ogg");
        // An empty entry is what the app leaves for a call whose file could not be read.
        var whale = rig.Build(Whale($"\"Sounds\": [null, \"{call}\", null]"));
        rig.Host.Step(0.05f);
        var voice = Of(whale).Voice!;

        var starts = new HashSet<double>();
        for (var i = 0; i < 2400; i++)
        {
            if (voice.Voices.FirstOrDefault(v => !v.OneShot) is { } main) starts.Add(main.StartTime);
            rig.Host.Step(0.05f);
        }
        // Calls still come in the last half minute of the two.
        Assert.True(starts.Count >= 5 && starts.Max() > 90, $"calls at {string.Join(", ", starts.Select(t => t.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} s");
    }

    [Fact]
    public void AZeroDurationSaysSoAndStaysStill()
    {
        using var rig = new TemplateRig();
        var whale = rig.Build(Whale("\"Duration\": 0"));
        rig.Host.Run(1f, 0.1f);
        Assert.Contains(rig.World.Log.Lines, l => l.Text.Contains("Duration must be above 0"));
        // The template puts the body at (9, 9, 9), so zero shows that it was brought to the path's
        // start and then not moved.
        Assert.Equal(Vector3.Zero, Body(whale).LocalPosition);
    }

    [Fact]
    public void AWhaleWithoutItsBodyOrPathSaysSo()
    {
        using var rig = new TemplateRig();
        rig.Build("""{ "name": "Whale", "components": [ { "type": "HumpBackWhale" } ], "children": [ { "name": "Path" } ] }""");
        rig.Host.Run(0.5f, 0.1f);
        Assert.Contains(rig.World.Log.Lines, l => l.Text.Contains("needs its path and its body"));

        // This whale shares the world and its log with the first, whose lines are still there, so
        // the check below looks for a different message.
        var shortPath = rig.Build("""
            { "name": "Whale", "components": [ { "type": "HumpBackWhale" } ],
              "children": [ { "name": "Path", "components": [ { "type": "BezierSpline", "fields": { "points": [[0,0,0],[1,0,0]] } } ] }, { "name": "Body" } ] }
            """);
        rig.Host.Run(0.5f, 0.1f);
        Assert.Contains(rig.World.Log.Lines, l => l.Text.Contains("no spline of four or more points"));
        Assert.Equal(Vector3.Zero, shortPath.Transform.GetChild(1).LocalPosition);
    }
}
