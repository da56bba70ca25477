using System.Numerics;
using Pelko.Engine.Assets;
using Pelko.Engine.Audio;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Languages;
using Pelko.Platform;
using Pelko.Reading;
using Pelko.Testing;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>The generated AR scene's storm spread, headless: the knife game is wired to its barrel, knives, people and prompt.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class StormSpreadTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStormSpreadPlaysTheKnifeGameWithItsEightKnivesAndFourPeople(bool barrelPageFirst)
    {
        LanguageData.CurrentLanguageCode = LanguageCode.English;
        using var folders = new TemporaryAppFolders();
        var host = OpenArScene(new ContentStore(RepositoryContent.Folder), folders);
        var scene = host.World.Roots.Single(r => r.Name == "Scene 3").GetComponent<Scene3>()!;
        Assert.Equal(8, scene.knives.Count);
        Assert.Equal(4, scene.people.Count);
        Assert.NotNull(scene.pelkoAnim);
        Assert.NotNull(scene.pelkoScream);
        Assert.NotNull(scene.stabbing);
        var places = scene.knives.Select(k => k.Transform.LocalPosition).ToList();

        // Either page may be found first; the game resets with the first.
        var (first, second) = barrelPageFirst ? (scene.PageLeft!, scene.PageRight!) : (scene.PageRight!, scene.PageLeft!);
        first.OnDetected();
        second.OnDetected();
        host.Step();
        Assert.Equal("Select pirate knife!", scene.pickKnife!.text);
        Assert.Single(scene.people, p => p.ActiveSelf);
        Assert.Equal(places, scene.knives.Select(k => k.Transform.LocalPosition));
        // Every knife's handle stands out of the barrel's side (its radius is 0.026 in the barrel's units).
        Assert.All(scene.knives, k =>
        {
            var handle = k.Transform.LocalPosition + Vector3.Transform(new Vector3(0, 0.02f, 0), k.Transform.LocalRotation);
            Assert.True(new Vector2(handle.X, handle.Z).Length() > 0.03f, $"{k.Name}'s handle at {handle}");
        });

        scene.knives[0].onTouchBegan(Vector2.Zero, Vector3.Zero, -1);
        host.Run(1f);
        // Drawn, it stands in the barrel's top, out of the way of the knives still in the side.
        var drawn = scene.knives[0].Transform.LocalPosition;
        Assert.True(drawn.Y > 0.05f && new Vector2(drawn.X, drawn.Z).Length() < 0.02f, $"the drawn knife is at {drawn}, not in the barrel's top");
        Assert.Equal(places[1], scene.knives[1].Transform.LocalPosition);
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void WithItsScreamAFirstNarrationClipAndAKnifeMeshMissingTheStormSpreadStillPlaysTheGameToItsEnd()
    {
        LanguageData.CurrentLanguageCode = LanguageCode.Korean;
        using var missing = new ContentWithout("audio/sfx/scream.ogg", "audio/narration/ko/3_1.ogg", "art/meshes/knife_3.obj");
        using var folders = new TemporaryAppFolders();
        var host = OpenArScene(new ContentStore(missing.Folder) { LeavesUnreadableAssetsEmpty = true }, folders);

        var errors = host.World.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        Assert.Equal(3, errors.Length);
        Assert.All(["audio/narration/ko/3_1.ogg", "audio/sfx/scream.ogg", "art/meshes/knife_3.obj"], f => Assert.Single(errors, e => e.Contains($"'{f}': no file at {f}; left empty")));
        var scene = host.World.Roots.Single(r => r.Name == "Scene 3").GetComponent<Scene3>()!;
        Assert.Null(scene.pelkoScream);
        Assert.Equal(8, scene.knives.Count);

        scene.PageLeft!.OnDetected();
        host.Step();
        // The narration starts with the clips that are there.
        var voice = host.World.Roots.Single(r => r.Name == "BookController").GetComponent<AudioPlayer>()!;
        Assert.Equal("3_2", voice.Voices.First().Clip.Name);

        // Whoever is shown, the eighth knife at the latest picks Pelko; with no scream the people still go.
        foreach (var knife in scene.knives)
        {
            knife.onTouchBegan(Vector2.Zero, Vector3.Zero, -1);
            host.Run(4.1f, 0.05f);
            if (scene.IsPelkoPicked) break;
        }
        Assert.True(scene.IsPelkoPicked);
        host.Run(5f, 0.05f);
        Assert.All(scene.people, p => Assert.False(p.ActiveSelf));
        Assert.Equal(3, host.World.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    private static Headless OpenArScene(ContentStore content, TemporaryAppFolders folders)
    {
        content.Types.Add(typeof(Scene3).Assembly);
        var host = new Headless(content);
        host.World.Services.Add<IAppFolders>(folders);
        host.World.Scenes.LoadNow("ARScene");
        host.Step();
        return host;
    }
}
