using System.Numerics;
using Pelko.Engine.Physics;
using Pelko.Engine.Rendering;
using Pelko.Reading;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>
/// The knife game's barrel as a child sees it in a 1280×720 window, the camera over the barrel's page at a reading
/// distance and tilted towards the reader as a hand holds a phone: every knife can be touched, none behind another,
/// each with room for a finger.
/// </summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class KnifeReachTests
{
    /// <summary>The smallest side a knife's touch area shows on the screen, in pixels: about a child's fingertip.</summary>
    private const float Finger = 40;

    [Theory]
    [InlineData(15f, 0.42f)]
    [InlineData(30f, 0.42f)]
    [InlineData(45f, 0.42f)]
    [InlineData(30f, 0.5f)]
    public void Every_knife_is_in_sight_in_front_of_the_others_and_as_large_as_a_fingertip(float tiltDegrees, float distance)
    {
        using var scene = new ArScene().PastWarnings();
        scene.Found("c-1");
        var game = scene.Scene(3) as Scene3;
        Assert.NotNull(game);
        var camera = scene.Find("/AR Camera").GetComponent<Camera>()!;
        // As the desk's camera: 60° across a 16:9 window, looking at the page's centre.
        camera.fieldOfView = 2 * MathF.Atan(MathF.Tan(MathF.PI / 6) * 720 / 1280) * 180 / MathF.PI;
        var pitch = (90 - tiltDegrees) * MathF.PI / 180;
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        camera.Transform.Position = scene.Page("c-1").Transform.Position - camera.Transform.Forward * distance;

        var problems = new List<string>();
        foreach (var knife in game.knives)
        {
            var box = knife.GetComponent<BoxCollider>()!;
            var centre = box.Transform.TransformPoint(box.center);
            var point = camera.WorldToScreenPoint(centre)!.Value;
            if (point.X < 0 || point.Y < 0 || point.X >= 1280 || point.Y >= 720) problems.Add($"{knife.Name} is out of view at {point}");
            if (scene.World.Physics.Raycast(camera.ScreenPointToRay(point)) is { } hit && hit.Collider != box)
                problems.Add($"{knife.Name} is behind {hit.Collider.SceneObject.Path}");
            var corners = new List<Vector2>();
            foreach (var x in new[] { -0.5f, 0.5f })
                foreach (var y in new[] { -0.5f, 0.5f })
                    foreach (var z in new[] { -0.5f, 0.5f })
                        corners.Add(camera.WorldToScreenPoint(box.Transform.TransformPoint(box.center + box.size * new Vector3(x, y, z)))!.Value);
            var (w, h) = (corners.Max(c => c.X) - corners.Min(c => c.X), corners.Max(c => c.Y) - corners.Min(c => c.Y));
            if (distance <= 0.42f && Math.Min(w, h) < Finger) problems.Add($"{knife.Name} shows {w:0}×{h:0} px");
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }
}
