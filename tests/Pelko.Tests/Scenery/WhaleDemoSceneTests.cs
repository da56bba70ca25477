/*
 * Loads the whale scene from the repository's content, steps it for 16 s while noting the mouth
 * value and the body's place after each frame, and then judges the lap from those two lists.
 */
using Pelko.Engine.Animation;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Scenery;
using Pelko.Testing;

namespace Pelko.Tests.Scenery;

/// <summary>The shipped whale scene, headless: it loads, the whale swims its loop and opens its mouth passing Pelko.</summary>
public sealed class WhaleDemoSceneTests
{
    [Fact]
    public void TheWhaleSwimsItsLoopAndOpensItsMouthPassingPelko()
    {
        var content = new ContentStore(RepositoryContent.Folder);
        content.Types.Add(typeof(HumpBackWhale).Assembly);
        var host = new Headless(content);
        host.World.Scenes.LoadNow("WhaleDemo");
        var whale = host.World.FindActive("Whale")!;
        var body = whale.Transform.GetChild(1);
        var animator = whale.GetComponent<Animator>()!;

        var mouths = new List<float>();
        var places = new List<System.Numerics.Vector3>();
        for (var i = 0; i < 16 * 10; i++)
        {
            host.Step(0.1f);
            mouths.Add(animator.GetFloat("Mouth"));
            places.Add(body.Position);
        }
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Level == LogLevel.Error);
        // Once round in its 16 s, back near where it began.
        Assert.True(places.Max(p => p.X) - places.Min(p => p.X) > 0.15f);
        // The first place is noted after one step and the last after 160, so they lie one frame
        // short of a full lap apart and are only nearly equal.
        Assert.True(System.Numerics.Vector3.Distance(places[0], places[^1]) < 0.01f);
        Assert.Equal(0.5f, mouths.Max(), 3);
        Assert.Equal(0f, mouths.Min(), 3);
        // Between calls nothing plays, but the next call is then waiting as a timed call.
        Assert.True(whale.GetComponent<HumpBackWhale>()!.Voice!.IsPlaying || host.World.PendingTimedCalls > 0);
    }
}
