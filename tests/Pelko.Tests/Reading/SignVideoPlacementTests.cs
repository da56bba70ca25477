using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.UI;
using Pelko.InputAudio;
using Pelko.Languages;
using Pelko.Reading;
using Pelko.Testing;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>Where the signer stands on the screen: whole in the window at every window shape, distance and size step, clear of the screen layer.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class SignVideoPlacementTests
{
    [Theory]
    [InlineData(1280, 720, 0.3f)]
    [InlineData(1280, 720, 0.5f)]
    [InlineData(1280, 720, 0.7f)]
    [InlineData(640, 360, 0.3f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(640, 360, 0.7f)]
    [InlineData(720, 1280, 0.3f)]
    [InlineData(720, 1280, 0.5f)]
    [InlineData(720, 1280, 0.7f)]
    public void The_signer_stands_whole_in_the_window_and_clear_of_the_buttons_at_every_size_step(int width, int height, float distance)
    {
        using var scene = new ArScene(LanguageCode.Sign).PastWarnings();
        File.Copy(Path.Combine(RepositoryContent.Folder, "bucket", "3.mp4"), Path.Combine(scene.Folders.DataFolder, "3.mp4"));
        scene.World.Screen.Width = width;
        scene.World.Screen.Height = height;
        // As the reader holds the camera: 35° from straight down towards them, aimed at the left page's centre.
        var page = scene.Find("/Scene 3/Target c-1").Transform;
        var camera = scene.Find("/AR Camera").GetComponent<Camera>()!;
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 55 * MathF.PI / 180) * page.Rotation;
        camera.Transform.Position = page.Position - camera.Transform.Forward * distance;
        scene.Found("c-1");
        scene.Run(0.2f);

        var video = scene.World.Roots.SelectMany(r => r.GetComponentsInChildren<SignVideoPlacement>(includeInactive: true)).Single();
        var button = scene.Find("/Scene 3/Target c-1/c-1/Sign button");
        var margin = TextCardLayout.MarginShare * Math.Min(width, height) - 0.5f;
        var widths = new List<float>();
        // Shown at the reader's size, one step larger, closed past the largest, then opened and enlarged to it.
        for (var touch = 0; touch < 8; touch++)
        {
            if (video.SceneObject.ActiveInHierarchy)
            {
                var step = video.Transform.LocalScale.X;
                var rect = video.Placed!.Value;
                Assert.InRange(rect.X, margin, width - margin - rect.Width);
                Assert.InRange(rect.Y, margin, height - margin - rect.Height);
                // The picture keeps the clips' 3:4 and is seen exactly where it was placed, facing the camera.
                Assert.Equal(0.75f, rect.Width / rect.Height, 2);
                var screen = video.surface!;
                var corners = new[] { (-0.5f, 0.5f), (0.5f, -0.5f) }
                    .Select(c => camera.WorldToScreenPoint(screen.TransformPoint(new Vector3(c.Item1, c.Item2, 0)))!.Value).ToArray();
                Assert.Equal(rect.Width, MathF.Abs(corners[1].X - corners[0].X), 0.1f);
                Assert.Equal(rect.Height, MathF.Abs(corners[1].Y - corners[0].Y), 0.1f);
                foreach (var other in scene.ScreenObstacles())
                    Assert.True(Area(rect.Intersect(other)) < 1, $"at size {step} the signer {rect} covers {other}");
                if (touch >= 3) widths.Add(rect.Width);
            }
            button.GetComponent<SignButtonHandler>()!.onTouchBegan(Vector2.Zero, button.Transform.Position, -1);
            scene.Run(0.1f);
        }
        Assert.Equal(5, widths.Count);
        // Visibly larger at each step until the room is filled, and the smallest still a signer to watch.
        Assert.True(widths.Zip(widths.Skip(1)).All(w => w.Second >= w.First * 1.08f || w.Second >= widths.Max() - 0.5f), $"widths {string.Join(", ", widths)}");
        Assert.True(widths[0] / 0.75f >= SignerSize.WatchableShare * Math.Min(width, height) - 1, $"the smallest signer is {widths[0]} px wide in {width}x{height}");
    }

    [Theory]
    // Where the window has room beside the spread for every step: a large window, a smaller one from farther away,
    // and a portrait one with the desk below the spread.
    [InlineData(1920, 1080, 0.4f)]
    [InlineData(1920, 1080, 0.55f)]
    [InlineData(1280, 720, 0.55f)]
    [InlineData(1280, 720, 0.7f)]
    [InlineData(720, 1280, 0.7f)]
    [InlineData(360, 640, 0.7f)]
    public void Where_the_window_has_room_beside_the_spread_no_step_covers_it(int width, int height, float distance)
    {
        using var scene = SignerOnSpreadThree(width, height, distance);
        var video = scene.World.Roots.SelectMany(r => r.GetComponentsInChildren<SignVideoPlacement>(includeInactive: true)).Single();
        var camera = scene.Find("/AR Camera").GetComponent<Camera>()!;
        var button = scene.Find("/Scene 3/Target c-1/c-1/Sign button").GetComponent<SignButtonHandler>()!;
        var seen = new List<string>();
        for (var touch = 0; touch < 8; touch++)
        {
            if (video.SceneObject.ActiveInHierarchy)
            {
                var rect = video.Placed!.Value;
                var story = SpreadOnScreen.Spread(scene.Book, camera).Story!.Value;
                seen.Add($"{video.Transform.LocalScale.X}: {rect} over {story}");
                Assert.True(Area(rect.Intersect(story)) < 1, string.Join("\n", seen));
            }
            button.onTouchBegan(Vector2.Zero, button.Transform.Position, -1);
            scene.Run(0.1f);
        }
    }

    /// <summary>The storm spread's left page found and its video shown, seen as the reader holds the camera: 35° from straight down towards them, aimed at the page's centre.</summary>
    private static ArScene SignerOnSpreadThree(int width, int height, float distance)
    {
        var scene = new ArScene(LanguageCode.Sign).PastWarnings();
        File.Copy(Path.Combine(RepositoryContent.Folder, "bucket", "3.mp4"), Path.Combine(scene.Folders.DataFolder, "3.mp4"));
        scene.World.Screen.Width = width;
        scene.World.Screen.Height = height;
        var page = scene.Find("/Scene 3/Target c-1").Transform;
        var camera = scene.Find("/AR Camera").GetComponent<Camera>()!;
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 55 * MathF.PI / 180) * page.Rotation;
        camera.Transform.Position = page.Position - camera.Transform.Forward * distance;
        scene.Found("c-1");
        scene.Run(0.2f);
        return scene;
    }

    private static float Area(RectF r) => r.Width * r.Height;
}
