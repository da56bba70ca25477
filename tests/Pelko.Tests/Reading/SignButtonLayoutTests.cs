using System.Numerics;
using Pelko.Engine.Physics;
using Pelko.Engine.Rendering;
using Pelko.Engine.UI;
using Pelko.InputAudio;
using Pelko.Languages;
using Pelko.Reading;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>Where the sign button stands in the generated AR scene: whole in view and touchable at every window shape.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class SignButtonLayoutTests
{
    [Theory]
    // The camera aimed at the left page's centre as the reader holds it, near and far; in a portrait window the
    // button's own place beside the page's outer edge is out of view.
    [InlineData(360, 640, 0.4f)]
    [InlineData(360, 640, 0.3f)]
    [InlineData(720, 1280, 0.4f)]
    [InlineData(640, 360, 0.3f)]
    [InlineData(1280, 720, 0.4f)]
    [InlineData(1920, 1080, 0.4f)]
    public void The_sign_button_is_whole_in_view_off_the_screen_layer_and_the_spread_and_a_touch_there_finds_it(int width, int height, float distance)
    {
        using var scene = new ArScene(LanguageCode.Korean).PastWarnings();
        scene.World.Screen.Width = width;
        scene.World.Screen.Height = height;
        var page = scene.Find("/Scene 3/Target c-1").Transform;
        var camera = scene.Find("/AR Camera").GetComponent<Camera>()!;
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 55 * MathF.PI / 180) * page.Rotation;
        camera.Transform.Position = page.Position - camera.Transform.Forward * distance;
        scene.Found("c-1");
        scene.Run(0.2f);

        var button = scene.Find("/Scene 3/Target c-1/c-1/Sign button").GetComponent<BoxCollider>()!;
        var rect = SpreadOnScreen.Box(camera, button)!.Value;
        Assert.InRange(rect.X, 0, width - rect.Width);
        Assert.InRange(rect.Y, 0, height - rect.Height);
        Assert.True(MathF.Min(rect.Width, rect.Height) >= SignButtonLayout.TouchShare * Math.Min(width, height) * 0.5f, $"{rect} in {width}x{height}");
        foreach (var other in scene.ScreenObstacles())
            Assert.True(Area(rect.Intersect(other)) < 1, $"the sign button {rect} is under {other} in {width}x{height}");
        // Moved from its place beside the page, it leaves the spread (its pages and what stands on them) uncovered.
        var story = SpreadOnScreen.Spread(scene.Book, camera).Story!.Value;
        if (button.GetComponent<SignButtonHandler>()!.Placed is not null)
            Assert.True(Area(rect.Intersect(story)) < 1, $"the sign button {rect} stands over the spread {story} in {width}x{height}");
        var hit = scene.World.Physics.Raycast(camera.ScreenPointToRay(rect.Center));
        Assert.Same(button, hit?.Collider);
    }

    private static float Area(RectF r) => r.Width * r.Height;
}
