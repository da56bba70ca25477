using System.Numerics;
using Pelko.Engine.Animation;
using Pelko.Engine.Rendering;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>The generated pop-up pieces: standing on their pages, readable from a camera straight above to one tilted 60°, and moving.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class DioramaTests
{
    [Fact]
    public void EveryPieceFacesAReaderFromStraightAboveToSixtyDegrees()
    {
        using var scene = new ArScene();
        // In a page's frame Y leaves the paper and Z runs up the page: the reader looks from below it.
        var above = Vector3.UnitY;
        var tilted = Vector3.Normalize(new Vector3(0, MathF.Cos(MathF.PI / 3), -MathF.Sin(MathF.PI / 3)));
        for (var k = 1; k <= 10; k++)
            foreach (var side in new[] { 1, 2 })
            {
                var name = $"{(char)('a' + k - 1)}-{side}";
                var page = scene.Page(name);
                var pieces = page.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Where(s => s.SceneObject.Name != "Paper").ToList();
                Assert.True(k == 3 || pieces.Count > 0 || side == 1, $"{name} has no pieces");
                foreach (var sprite in pieces)
                {
                    var local = Quaternion.Inverse(page.Transform.Rotation) * sprite.Transform.Rotation;
                    var face = Vector3.Transform(-Vector3.UnitZ, local);
                    foreach (var view in new[] { above, tilted })
                        Assert.True(Vector3.Dot(face, view) > 0.35f, $"{sprite.SceneObject.Path} is seen edge-on or from behind");
                }
            }
    }

    [Fact]
    public void EveryPieceStandsOnItsPageAboveThePrintedTextBox()
    {
        using var scene = new ArScene();
        for (var k = 1; k <= 10; k++)
            foreach (var side in new[] { 1, 2 })
            {
                var page = scene.Page($"{(char)('a' + k - 1)}-{side}");
                var height = page.Transform.Find("Paper")!.SceneObject.GetComponent<SpriteRenderer>()!.size.Y;
                // In a page's frame Z runs up the page from its centre; the text box begins a fifth of the page from its foot.
                var textBoxTop = height / 2 - 0.8f * height;
                // The pop-up pieces, "<layer> <spread>" or its halves at the fold; not the flags and buttons printed in the box.
                var pieces = page.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
                    .Where(s => System.Text.RegularExpressions.Regex.IsMatch(s.SceneObject.Name, $@"^[a-z_0-9]+ {k}( left| right)?$"));
                foreach (var sprite in pieces)
                {
                    var foot = sprite.Transform.LocalPosition.Z;
                    Assert.True(foot >= textBoxTop - 0.0001f && foot <= height / 2, $"{sprite.SceneObject.Path} stands {foot:0.0000} m up the page, the text box from {textBoxTop:0.0000} m");
                }
            }
    }

    [Fact]
    public void EverySceneHasATimelineThatMovesSomethingAndAPaperUnderItsPieces()
    {
        using var scene = new ArScene();
        for (var k = 1; k <= 10; k++)
        {
            var timeline = scene.Find($"/Scene {k}").GetComponent<TimelinePlayer>()!;
            Assert.NotEmpty(timeline.tracks);
            Assert.All(timeline.tracks, t => Assert.NotNull(scene.Find($"/Scene {k}").Transform.Find(t.target)));
            var target = scene.Find($"/Scene {k}").Transform.Find(timeline.tracks[0].target)!;
            var before = (target.LocalPosition, target.LocalRotation, target.LocalScale, target.SceneObject.ActiveSelf);
            var moved = new[] { 0.2f, 1.0f, 2.25f }.Any(t =>
            {
                timeline.Time = t;
                return before != (target.LocalPosition, target.LocalRotation, target.LocalScale, target.SceneObject.ActiveSelf);
            });
            Assert.True(moved, $"scene {k}'s timeline moves nothing");
            foreach (var side in new[] { 1, 2 })
                Assert.Equal(-100, scene.Page($"{(char)('a' + k - 1)}-{side}").Transform.Find("Paper")!.SceneObject.GetComponent<SpriteRenderer>()!.sortingOrder);
        }
    }
}
