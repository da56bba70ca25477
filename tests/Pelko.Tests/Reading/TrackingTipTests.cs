using System.Numerics;
using Pelko.Engine.Rendering;
using Pelko.Engine.Tracking;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Reading;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>The tracking tip of the generated AR scene, on a manual clock: a few seconds, then a corner button.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class TrackingTipTests
{
    private const string Tip = "/Canvas/Tracking/Chip";
    private const string Button = "/Canvas/Tracking/TipButton";

    [Fact]
    public void TheTipShowsWhenTheReadingFirstTracksThenFoldsIntoTheCornerButtonThatShowsItAgain()
    {
        using var scene = new ArScene().PastWarnings();
        scene.Found("a-1");
        Assert.True(scene.IsShown(Tip));
        Assert.False(scene.IsShown(Button));
        scene.Run(4.8f);
        Assert.True(scene.IsShown(Tip));
        scene.Run(0.3f);
        Assert.False(scene.IsShown(Tip));
        Assert.True(scene.IsShown(Button));

        // Another spread, and a page found again after the search, leave the tip folded.
        scene.Found("b-1");
        scene.Click("/Canvas/ReTrackButton");
        scene.Found("b-2");
        Assert.Equal("Tracking", scene.Panels());
        Assert.False(scene.IsShown(Tip));
        Assert.True(scene.IsShown(Button));

        scene.Click(Button);
        Assert.True(scene.IsShown(Tip));
        Assert.False(scene.IsShown(Button));
        scene.Run(4.8f);
        Assert.True(scene.IsShown(Tip));
        scene.Run(0.3f);
        Assert.False(scene.IsShown(Tip));
    }

    [Fact]
    public void APhotosNoticeFoldsTheTipItWouldStandOver()
    {
        using var scene = new ArScene().PastWarnings();
        scene.Found("a-1");
        Assert.True(scene.IsShown(Tip));

        // This scene cannot read its picture back: the notice that says so shows where the tip stood.
        scene.Click("/Photo/PhotoButton");
        scene.Run(0.1f);

        Assert.True(scene.IsShown("/Photo/PhotoNotSaved"));
        Assert.False(scene.IsShown(Tip));
        Assert.True(scene.IsShown(Button));
    }

    [Fact]
    public void PoorTrackingShowsTheTipOnceEachTimeItBecomesPoor()
    {
        using var scene = new ArScene().PastWarnings();
        scene.Found("c-1");
        scene.Run(5.2f);
        Assert.False(scene.IsShown(Tip));

        // The facing page still tracked: not poor.
        scene.Found("c-2");
        scene.Found("c-1", TrackingStatus.Limited);
        Assert.False(scene.IsShown(Tip));

        scene.Lost("c-2");
        Assert.True(scene.IsShown(Tip));
        scene.Run(5.2f);
        // Still poor: it stays folded until tracking recovers and fails again.
        Assert.False(scene.IsShown(Tip));
        scene.Found("c-1");
        scene.Run(1);
        Assert.False(scene.IsShown(Tip));
        scene.Found("c-1", TrackingStatus.Limited);
        Assert.True(scene.IsShown(Tip));
        Assert.Contains("tracking tip folded", scene.LogLines);
    }

    [Theory]
    [InlineData(LanguageCode.Korean)]
    [InlineData(LanguageCode.English)]
    [InlineData(LanguageCode.Spanish)]
    public void In_a_portrait_window_the_tip_wraps_its_sentences_at_a_readable_size_below_the_buttons_and_back_in_a_landscape_one(LanguageCode language)
    {
        using var scene = new ArScene(language).PastWarnings();
        var landscape = Locate(Tip + "/Tip");
        foreach (var (width, height, smallest) in new[] { (360, 640, 14f), (720, 1280, 28f) })
        {
            scene.World.Screen.Width = width;
            scene.World.Screen.Height = height;
            scene.Found("a-1");
            scene.Run(0.1f);
            Assert.True(scene.IsShown(Tip));

            // The title ("Just\na minute!") and the text, their lines as wide as the font draws them at most (a Hangul
            // syllable about its height, other letters about half of it), wrapped in their boxes: they fit the
            // boxes' height, so nothing is drawn smaller.
            foreach (var part in new[] { "/Title", "/Tip" })
            {
                var (box, scale) = UILayout.Locate(scene.Find(Tip + part))!.Value;
                var label = scene.Find(Tip + part).GetComponent<TextLabel>()!;
                var size = label.fontSize * scale;
                Assert.True(size >= smallest, $"{part} is {size:0.#} px high in {width}x{height}");
                var lines = label.Text.Split('\n').Sum(line => (int)MathF.Ceiling(line.Sum(c => c is >= '\uAC00' and <= '\uD7A3' ? 0.95f : 0.56f) * size / box.Width));
                Assert.True((lines - 1) * label.lineSpacing * size + size <= box.Height, $"{part}: {lines} lines of {size:0.#} px in {box} in {width}x{height}");
            }
            // Below the round buttons, not over them.
            Assert.True(UILayout.ScreenRect(scene.Find(Tip))!.Value.Y >= UILayout.ScreenRect(scene.Find("/Canvas/BackButton"))!.Value.Bottom);
            scene.Lost("a-1");
        }

        scene.World.Screen.Width = 1280;
        scene.World.Screen.Height = 720;
        scene.Found("a-1");
        Assert.True(scene.IsShown(Tip));
        // Its own layout again: where it stands follows the spread.
        var back = Locate(Tip + "/Tip");
        Assert.Equal((landscape.Item1.Width, landscape.Item1.Height, landscape.Item2), (back.Item1.Width, back.Item1.Height, back.Item2));

        (RectF, float) Locate(string path) => UILayout.Locate(scene.Find(path))!.Value;
    }
    [Fact]
    public void In_a_portrait_window_the_tip_stands_below_the_spread_where_the_desk_shows_and_is_folded_while_the_spread_fills_the_view()
    {
        using var scene = new ArScene().PastWarnings();
        scene.World.Screen.Width = 360;
        scene.World.Screen.Height = 640;
        var page = scene.Find("/Scene 3/Target c-1").Transform;
        var camera = scene.Find("/AR Camera").GetComponent<Camera>()!;
        void LookFrom(float distance)
        {
            camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 55 * MathF.PI / 180) * page.Rotation;
            camera.Transform.Position = page.Position - camera.Transform.Forward * distance;
        }
        LookFrom(0.3f);
        scene.Found("c-1");
        scene.Run(0.2f);
        Assert.False(scene.IsShown(Tip));
        Assert.True(scene.IsShown(Button));

        // The reader steps back within the tip's few seconds: the desk below the spread takes it.
        LookFrom(0.6f);
        scene.Run(0.2f);
        Assert.True(scene.IsShown(Tip));
        var chip = UILayout.ScreenRect(scene.Find(Tip))!.Value;
        var story = SpreadOnScreen.Spread(scene.Book, camera).Story!.Value;
        Assert.True(chip.Y >= story.Bottom, $"the tip {chip} over the spread {story}");
        Assert.InRange(chip.Bottom, 0, 640);

        // Asked for with the corner button, it shows even where the spread leaves no room.
        scene.Run(5);
        LookFrom(0.3f);
        scene.Click(Button);
        scene.Run(0.2f);
        Assert.True(scene.IsShown(Tip));
    }
}
