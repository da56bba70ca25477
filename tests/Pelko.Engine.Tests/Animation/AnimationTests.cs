/*
 * Checks the two players of keyframe tracks on a headless clock: Animator, which picks a clip
 * through states and transitions, and TimelinePlayer, which plays one set of tracks. Both sit on
 * Root and find their targets below it by name, so the tracks name Body and Flag. MakeAnimator and
 * MakeTimeline build the setups; the tests then set parameters or times, step the clock by chosen
 * amounts and read the transforms. Expected values follow from linear interpolation between two
 * keys.
 */
using System.Numerics;
using Pelko.Engine.Animation;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Time;

namespace Pelko.Engine.Tests.Animation;

public sealed class AnimationTests
{
    private readonly Headless _h = new();
    private readonly SceneObject _root;
    private readonly Transform _body;

    public AnimationTests()
    {
        _root = _h.World.CreateObject("Root");
        _body = _h.World.CreateObject("Body", _root.Transform).Transform;
    }

    /// <summary>
    /// Each key is a time in seconds and an array of as many numbers as the property needs: three
    /// for a position, four for a colour, one for activation.
    /// </summary>
    private static AnimationTrack Track(string target, TrackProperty property, params (float Time, float[] Value)[] keys) =>
        new() { target = target, property = property, keys = keys.Select(k => new Keyframe { time = k.Time, value = k.Value }).ToList() };

    private static AnimationClip Clip(params AnimationTrack[] tracks) => new() { tracks = [.. tracks] };

    /// <summary>
    /// Compares by distance with a small tolerance, since interpolated and converted values may
    /// carry rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private Animator MakeAnimator()
    {
        var animator = _root.AddComponent<Animator>();
        animator.states =
        [
            new AnimatorState { name = "Idle", clip = Clip(Track("Body", TrackProperty.Position, (0, [0, 0, 0]))) },
            new AnimatorState { name = "Jump", clip = Clip(Track("Body", TrackProperty.Position, (0, [0, 0, 0]), (1, [0, 2, 0]))) },
            new AnimatorState { name = "Grow", timeParameter = "growth", clip = Clip(Track("Body", TrackProperty.Scale, (0, [1, 1, 1]), (1, [3, 3, 3]))) },
        ];
        // A * matches whichever state is current. Jump leaves by itself at the end of its clip,
        // while Grow is entered and left by the two values of the same bool.
        animator.transitions =
        [
            new AnimatorTransition { from = "*", to = "Jump", trigger = "jump" },
            new AnimatorTransition { from = "Jump", to = "Idle", atEnd = true },
            new AnimatorTransition { from = "*", to = "Grow", boolParameter = "growing" },
            new AnimatorTransition { from = "Grow", to = "Idle", boolParameter = "growing", boolValue = false },
        ];
        // Enabling again makes the default state (the first) current with the states now in place.
        animator.Enabled = false;
        animator.Enabled = true;
        return animator;
    }

    [Fact]
    public void ATriggerMovesToItsStateOnceAndTheClipPlaysOutToTheNextState()
    {
        var animator = MakeAnimator();
        _h.Step(0.5f);
        Assert.Equal("Idle", animator.CurrentState);
        // Setting a trigger only marks it; the next step takes the transition and uses the trigger
        // up.
        animator.SetTrigger("jump");
        Assert.True(animator.IsTriggerSet("jump"));
        _h.Step(0.5f);
        Assert.Equal("Jump", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("jump"));
        // The step that enters Jump also plays it for its 0.5 seconds, halfway from 0 to 2.
        Near(new Vector3(0, 1, 0), _body.LocalPosition);
        _h.Step(0.5f);
        // At exactly 1 second the last key is still shown; the change to Idle comes with the step
        // after.
        Near(new Vector3(0, 2, 0), _body.LocalPosition);
        _h.Step(0.5f);
        Assert.Equal("Idle", animator.CurrentState);
        Near(Vector3.Zero, _body.LocalPosition);
    }

    [Fact]
    public void ABoolHoldsItsStateAndAFloatChoosesThePointInItsClip()
    {
        var animator = MakeAnimator();
        animator.SetBool("growing", true);
        animator.SetFloat("growth", 0.25f);
        _h.Step();
        Assert.Equal("Grow", animator.CurrentState);
        // A quarter of the way from 1 to 3: 1 + 0.25 * 2 = 1.5.
        Near(new Vector3(1.5f), _body.LocalScale);
        // Past the last key at 1, so the scale must stop at 3. The second step shows that reaching
        // the clip's end does not leave the state while the bool holds.
        animator.SetFloat("growth", 2f);
        _h.Step();
        _h.Step();
        Assert.Equal("Grow", animator.CurrentState);
        Near(new Vector3(3), _body.LocalScale);
        animator.SetBool("growing", false);
        _h.Step();
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void ParametersAreTheSameByNameOrById()
    {
        var animator = MakeAnimator();
        // Written by id and read back by name, so both must lead to the same stored value.
        animator.SetBool(Animator.ParameterId("growing"), true);
        animator.SetFloat(Animator.ParameterId("growth"), 0.5f);
        Assert.True(animator.GetBool("growing"));
        Assert.Equal(0.5f, animator.GetFloat("growth"));
        Assert.Equal(Animator.ParameterId("growth"), Animator.ParameterId("growth"));
        Assert.NotEqual(Animator.ParameterId("growth"), Animator.ParameterId("growing"));
    }

    private TimelinePlayer MakeTimeline(TimelineWrap wrap)
    {
        var flag = _h.World.CreateObject("Flag", _root.Transform);
        // The colour track needs a renderer on Body to write to.
        _body.SceneObject.AddComponent<SpriteRenderer>();
        var timeline = _root.AddComponent<TimelinePlayer>();
        timeline.wrap = wrap;
        timeline.tracks =
        [
            Track("Body", TrackProperty.Position, (0, [0, 0, 0]), (2, [2, 0, 0])),
            Track("Body", TrackProperty.Rotation, (0, [0, 0, 0]), (2, [0, 90, 0])),
            Track("Body", TrackProperty.Scale, (0, [1, 1, 1]), (2, [3, 1, 1])),
            Track("Body", TrackProperty.Color, (0, [1, 0, 0, 1]), (2, [0, 0, 1, 0])),
            Track("Flag", TrackProperty.Active, (0, [0]), (1, [1]), (1.5f, [0])),
        ];
        // Starts active, so that the first key, which turns it off, has a visible effect.
        flag.SetActive(true);
        return timeline;
    }

    [Fact]
    public void ATimelineDrivesPositionRotationScaleColourAndActivation()
    {
        var timeline = MakeTimeline(TimelineWrap.Hold);
        var flag = _root.Transform.Find("Flag")!.SceneObject;
        timeline.Play();
        // Play applies the moment at time 0 at once, before a step is made.
        Assert.False(flag.ActiveSelf);
        _h.Step(1f);
        Assert.Equal(1f, timeline.Time, 4);
        Near(new Vector3(1, 0, 0), _body.LocalPosition);
        Near(new Vector3(0, 45, 0), _body.LocalEulerAngles);
        Near(new Vector3(2, 1, 1), _body.LocalScale);
        var colour = _body.SceneObject.GetComponent<SpriteRenderer>()!.color;
        // Halfway from opaque red to transparent blue; halves are exact in floating point, so no
        // tolerance is needed.
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), colour);
        Assert.True(flag.ActiveSelf);
        _h.Step(0.25f);
        // Activation is not blended: the key at 1 holds until the one at 1.5 is reached.
        Assert.True(flag.ActiveSelf);
        _h.Step(0.25f);
        Assert.False(flag.ActiveSelf);
    }

    [Theory]
    [InlineData(TimelineWrap.Hold, 2f, false)]
    [InlineData(TimelineWrap.Loop, 0.5f, true)]
    public void ATimelineHoldsOrLoopsAtItsEnd(TimelineWrap wrap, float timeAfter, bool playing)
    {
        var timeline = MakeTimeline(wrap);
        timeline.Play();
        // Two steps make 2.5 seconds on a timeline of 2: Hold stops at 2, and Loop carries the
        // remaining 0.5 into the next round.
        _h.Step(1.25f);
        _h.Step(1.25f);
        Assert.Equal(timeAfter, timeline.Time, 4);
        Assert.Equal(playing, timeline.IsPlaying);
    }

    [Fact]
    public void SettingTheTimeShowsThatMomentAndADisabledTimelineStandsStill()
    {
        var timeline = MakeTimeline(TimelineWrap.Hold);
        // Setting the time poses the objects without Play or a step.
        timeline.Time = 1.5f;
        Near(new Vector3(1.5f, 0, 0), _body.LocalPosition);
        // Play goes on from 1.5 instead of rewinding, as the end at 2 after only 0.5 more seconds
        // shows.
        timeline.Play();
        timeline.Enabled = false;
        _h.Step(0.5f);
        Assert.Equal(1.5f, timeline.Time, 4);
        // Enabling is enough to go on; Play is not called again.
        timeline.Enabled = true;
        _h.Step(0.25f);
        _h.Step(0.25f);
        Assert.Equal(2f, timeline.Time, 4);
        timeline.Stop();
        Assert.Equal(0, timeline.Time);
    }
}
