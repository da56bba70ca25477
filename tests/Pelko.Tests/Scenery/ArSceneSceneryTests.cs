/*
 * Loads the repository's real ARScene into a headless world and checks two animated pieces of
 * scenery, the whale's swim and the stars' appearance. The constructor prepares the world; each
 * test then finds a spread by its root's name, calls OnDetected on its pages in place of a
 * tracker, and steps time by hand while sampling what moves. xUnit creates a new instance per test
 * case, so no case sees a world another has advanced.
 */
using Pelko.Engine.Animation;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Platform;
using Pelko.Reading;
using Pelko.Scenery;
using Pelko.Testing;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Scenery;

/// <summary>The generated AR scene's whales and stars, headless: found as the tracker would find their pages.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class ArSceneSceneryTests : IDisposable
{
    private readonly TemporaryAppFolders _folders = new();
    private readonly Headless _host;

    public ArSceneSceneryTests()
    {
        var content = new ContentStore(RepositoryContent.Folder);
        // Registers the assembly that holds the scenery components, so this has to come before the
        // scene naming them is loaded.
        content.Types.Add(typeof(HumpBackWhale).Assembly);
        _host = new Headless(content);
        _host.World.Services.Add<IAppFolders>(_folders);
        _host.World.Scenes.LoadNow("ARScene");
        _host.Step();
    }

    /// <summary>
    /// Single throws when no root, or more than one, carries the name, so a renamed spread fails
    /// here.
    /// </summary>
    private SceneController Spread(int k) => _host.World.Roots.Single(r => r.Name == $"Scene {k}").GetComponent<SceneController>()!;

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(8)]
    public void TheWhaleSwimsItsLoopAndOpensItsMouthPassingPelko(int spread)
    {
        var scene = Spread(spread);
        // The pages lie side by side as the tracker would place them on a flat book.
        scene.Transform.GetChild(0).LocalPosition = new System.Numerics.Vector3(-0.074f, 0, 0);
        scene.Transform.GetChild(1).LocalPosition = new System.Numerics.Vector3(0.074f, 0, 0);
        scene.PageLeft!.OnDetected();
        scene.PageRight!.OnDetected();
        var whale = scene.GetComponentsInChildren<HumpBackWhale>(includeInactive: true).Single();
        var animator = whale.GetComponent<Animator>()!;
        // The swim is measured on the second child's local position, so reordering the whale's
        // children would break the test.
        var body = whale.Transform.GetChild(1);
        var mouths = new List<float>();
        var places = new List<System.Numerics.Vector3>();
        // 200 steps of 0.1 s: 20 seconds of swimming.
        for (var i = 0; i < 20 * 10; i++)
        {
            _host.Step(0.1f);
            mouths.Add(animator.GetFloat("Mouth"));
            places.Add(body.LocalPosition);
        }
        Assert.True(mouths.Max() > 0.3f, $"the mouth opened only to {mouths.Max()}");
        // The smallest sample must be 0, so the mouth has to be shut at some time as well as open
        // past 0.3 at another.
        Assert.Equal(0f, mouths.Min(), 3);
        Assert.True(places.Max(p => p.X) - places.Min(p => p.X) > 0.08f, "the whale hardly moved");
        Assert.True(whale.Voice!.IsPlaying || _host.World.PendingTimedCalls > 0);
        Assert.DoesNotContain(_host.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheNightSkysStarsComeOutOneByOneEachTimeTheirPageIsFound()
    {
        var scene = Spread(7);
        var page = scene.PageRight!;
        var stars = page.GetComponentInChildren<StarsHolder>(includeInactive: true)!;
        Assert.Contains(stars, page.pageObjects);
        var count = stars.Transform.ChildCount;
        Assert.True(count >= 5, $"only {count} stars on the right page");
        int Shown() => stars.Transform.Children.Count(c => c.SceneObject.ActiveSelf);

        // The second round proves that finding the page again hides the stars and starts over; a
        // show that ran only once would fail at the zero check.
        for (var show = 0; show < 2; show++)
        {
            page.OnDetected();
            Assert.Equal(0, Shown());
            var seen = new List<int>();
            for (var i = 0; i < 50; i++)
            {
                _host.Step(0.1f);
                seen.Add(Shown());
            }
            Assert.Equal(count, seen[^1]);
            // Stars appearing together would give at most two counts, 0 and the total; more than
            // three distinct counts need a gradual show.
            Assert.True(seen.Distinct().Count() > 3, "the stars came out all at once");
            page.OnLost();
        }
    }

    public void Dispose() => _folders.Dispose();
}
