/*
 * Shows pages of the AR scene with a downloaded language pack on the disk and checks the card that
 * displays the pack's text pictures. French prepares a scene holding just the named files; Holder,
 * Panel and Picture lead from the ScriptOtherLanguagePanel component to the picture drawn. Finding
 * a page is what brings up that spread's picture, so the files are put in the pack folder before
 * scene.Found is called. The tests cover picture changes, refused files, drawing order, placement
 * in the window and touches.
 */
using System.Buffers.Binary;
using System.Numerics;
using Pelko.Engine.Animation;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.InputAudio;
using Pelko.Languages;
using Pelko.Reading;
using Pelko.Startup;
using Pelko.Testing;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>The other-language text panel of the generated AR scene, for the sample bucket's French.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class LanguagePanelTests
{
    /// <summary>
    /// Copies just the named files into the pack folder, so a test makes a spread lack its picture
    /// by leaving it out. The warnings are passed last, when the files are already in place.
    /// </summary>
    private static ArScene French(params string[] files)
    {
        var scene = new ArScene(LanguageCode.Other, "Français");
        IntroController.LanguagesReceived = new() { ["Français"] = "jpg" };
        var folder = Directory.CreateDirectory(Path.Combine(scene.Folders.DataFolder, LanguageCatalog.PackFolderOf("Français"))).FullName;
        foreach (var file in files) File.Copy(Path.Combine(RepositoryContent.Folder, "bucket", "Français", file), Path.Combine(folder, file));
        return scene.PastWarnings();
    }

    /// <summary>The picture the panel shows; null when it shows none, and then it is not drawn at all (no blank card).</summary>
    private static string? Picture(ArScene scene)
    {
        var panel = Panel(scene).GetComponent<MeshRenderer>()!;
        // This check runs on each call, so a test that asks for the picture also proves that the
        // renderer is enabled exactly when it has a texture.
        Assert.Equal(panel.texture is not null, panel.Enabled);
        return panel.texture?.FilePath is { } path ? Path.GetFileName(path) : null;
    }

    /// <summary>
    /// Single fails when the scene holds no panel component or more than one; inactive objects are
    /// searched too, so a hidden panel is still found.
    /// </summary>
    private static SceneObject Holder(ArScene scene) =>
        scene.World.Roots.SelectMany(r => r.GetComponentsInChildren<ScriptOtherLanguagePanel>(includeInactive: true)).Single().holder!.SceneObject;

    private static SceneObject Panel(ArScene scene) => Holder(scene).Transform.Find("Panel")!.SceneObject;

    [Fact]
    public void Each_spread_shows_its_picture_on_the_card_and_later_spreads_scroll_it_in()
    {
        using var scene = French("3.jpg", "4.jpg", "6.jpg");
        var animator = Holder(scene).GetComponent<Animator>()!;
        scene.Found("c-1");

        Assert.True(Holder(scene).ActiveInHierarchy);
        Assert.Equal("/TextCard", Holder(scene).Transform.Parent!.SceneObject.Path);
        Assert.Equal("3.jpg", Picture(scene));
        // The first picture appears in place, without the Scroll state that the next spread's
        // picture goes through for up to a second.
        Assert.Equal("Shown", animator.CurrentState);

        scene.Found("d-1");
        Assert.Equal("4.jpg", Picture(scene));
        Assert.Equal("Scroll", animator.CurrentState);
        scene.Run(1);
        Assert.Equal("Shown", animator.CurrentState);

        // No picture for spread 5: the panel stays, undrawn; spread 6's picture brings it back.
        scene.Found("e-1");
        Assert.Null(Picture(scene));
        Assert.True(Holder(scene).ActiveInHierarchy);
        scene.Found("f-1");
        Assert.Equal("6.jpg", Picture(scene));
    }

    [Fact]
    public void Spread_nine_switches_to_the_closing_picture_when_its_clip_has_played()
    {
        using var scene = French("9.jpg", "10.jpg", "9.ogg", "10.ogg");
        scene.Found("i-1");
        // The voices load from their files on a worker; frames that take no time let their completion arrive.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (scene.Book.AudioHandler!.GetClip9Length() == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            scene.Host.Step(0);
        }
        var clip9 = scene.Book.AudioHandler!.GetClip9Length();
        // Playback is checked from 1.5 s before the clip's end: with a 10 s clip, 9.jpg is
        // expected at about 8.5 s and 10.jpg at about 10 s. Requiring more than 2 s leaves at
        // least half a second of play before the first check.
        Assert.True(clip9 > 2, $"clip 9 lasts {clip9} s");
        var since = scene.World.Time.SinceStart;

        while (scene.World.Time.SinceStart < since + clip9 - 1.5) scene.Host.Step(0.1f);
        Assert.Equal("9.jpg", Picture(scene));
        scene.Run(1.5f);
        Assert.Equal("10.jpg", Picture(scene));
    }

    [Fact]
    public void A_new_spread_before_the_switch_cancels_it()
    {
        using var scene = French("9.jpg", "10.jpg", "9.ogg", "10.ogg", "3.jpg");
        scene.Found("i-1");
        scene.Run(2);
        scene.Found("c-1");
        // 10.jpg is in the folder too, so a switch still pending from spread nine would have a
        // picture to show during these 40 s.
        scene.Run(40);
        Assert.Equal("3.jpg", Picture(scene));
    }

    [Theory]
    [InlineData("not a picture at all")]
    [InlineData(null)]
    public void A_picture_that_is_no_png_or_jpeg_or_absurdly_large_is_refused_with_one_line(string? text)
    {
        using var scene = French();
        var path = Path.Combine(scene.Folders.DataFolder, LanguageCatalog.PackFolderOf("Français"), "6.jpg");
        if (text is not null) File.WriteAllText(path, text);
        else
        {
            // A PNG header that claims 60000 × 60000 pixels.
            var header = new byte[64];
            new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(header, 0);
            // A PNG's header chunk holds the width at byte 16 and the height at byte 20, both
            // big-endian. The 64 bytes carry no image data, just the claim of 3.6 billion pixels.
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), 60000);
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), 60000);
            File.WriteAllBytes(path, header);
        }
        // Marked just before the page is found, so said() gives the lines logged from the refusal
        // on and not those of the setup.
        var said = scene.Mark();
        scene.Found("f-1");

        Assert.Null(Picture(scene));
        Assert.Single(said(), l => l.StartsWith("text picture " + path + " refused"));
    }

    [Theory]
    [InlineData("Français", "6.jpg")]
    [InlineData("Deutsch", "6.png")]
    public void A_picture_cut_short_is_refused_with_one_line_rather_than_shown_half_drawn(string language, string file)
    {
        using var scene = new ArScene(LanguageCode.Other, language);
        IntroController.LanguagesReceived = new() { [language] = Path.GetExtension(file)[1..] };
        var folder = Directory.CreateDirectory(Path.Combine(scene.Folders.DataFolder, LanguageCatalog.PackFolderOf(language))).FullName;
        var whole = File.ReadAllBytes(Path.Combine(RepositoryContent.Folder, "bucket", language, file));
        var path = Path.Combine(folder, file);
        // The first third keeps the signature at the start of the file, so the file still begins
        // as a picture and the refusal must give its shortness as the reason.
        File.WriteAllBytes(path, whole[..(whole.Length / 3)]);
        scene.PastWarnings();
        var said = scene.Mark();
        scene.Found("f-1");

        Assert.Null(Picture(scene));
        Assert.Single(said(), l => l.StartsWith("text picture " + path + " refused: the file is cut short"));
    }

    [Fact]
    public void The_panel_is_drawn_over_everything_standing_on_the_spreads_so_no_pop_up_hides_its_enlarged_text()
    {
        using var scene = French("1.jpg");
        scene.Found("a-1");
        var panel = Panel(scene).GetComponent<MeshRenderer>()!;
        var pieces = scene.World.Roots.SelectMany(r => r.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)).ToList();

        // Opaque meshes are drawn first and sprites after them in order: the panel must be in the sprites' pass, last.
        Assert.True(panel.transparent);
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.True(p.sortingOrder < panel.sortingOrder, $"{p.SceneObject.Path} is drawn over the text panel"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(720, 1280)]
    public void The_card_stands_whole_in_the_window_facing_the_camera_and_follows_the_spread(int width, int height)
    {
        using var scene = French("1.jpg");
        scene.World.Screen.Width = width;
        scene.World.Screen.Height = height;
        var camera = scene.Find("/AR Camera").Transform;
        camera.Position = new Vector3(0.1f, 0.4f, -0.25f);
        camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3);
        scene.Found("a-1");
        scene.Found("a-2");
        var card = scene.Find("/TextCard");
        var placement = card.GetComponent<TextCardPlacement>()!;
        var first = placement.Placed!.Value;
        // The margin is a share of the shorter side, so 1280 × 720 and 720 × 1280 expect the same
        // one; half a pixel is allowed as tolerance.
        var margin = TextCardLayout.MarginShare * Math.Min(width, height) - 0.5f;
        Assert.InRange(first.X, margin, width - margin - first.Width);
        Assert.InRange(first.Y, margin, height - margin - first.Height);
        // The picture's proportions, and seen as large as placed: the card's corners project onto the rectangle.
        Assert.Equal(1024f / 420, first.Width / first.Height, 2);
        var cam = scene.Find("/AR Camera").GetComponent<Camera>()!;
        // The card is one unit wide and high in its own space, so (-0.5, 0.5) is its upper left
        // corner, which must project to the rectangle's X and Y.
        var corner = cam.WorldToScreenPoint(card.Transform.TransformPoint(new Vector3(-0.5f, 0.5f, 0)))!.Value;
        Assert.Equal(first.X, corner.X, 1);
        Assert.Equal(first.Y, corner.Y, 1);
        Assert.True(Vector3.Dot(card.Transform.Forward, camera.Forward) > 0.999f);

        // The reader draws the camera back: the spread moves up the view, and the card with it, still whole.
        camera.Position += new Vector3(0, 0, -0.05f);
        scene.Run(0.2f);
        var moved = placement.Placed!.Value;
        Assert.True(moved.Y < first.Y - 5, $"the card stayed at {moved} as the spread moved");
        Assert.InRange(moved.Y, margin, height - margin - moved.Height);
    }

    [Fact]
    public void A_touch_on_the_screen_layer_stays_there_and_does_not_enlarge_the_card_behind_it()
    {
        // Built by hand because French would pass the warnings, and here the first press must
        // happen while one is still up.
        var scene = new ArScene(LanguageCode.Other, "Français");
        using var _ = scene;
        IntroController.LanguagesReceived = new() { ["Français"] = "jpg" };
        var folder = Directory.CreateDirectory(Path.Combine(scene.Folders.DataFolder, LanguageCatalog.PackFolderOf("Français"))).FullName;
        File.Copy(Path.Combine(RepositoryContent.Folder, "bucket", "Français", "1.jpg"), Path.Combine(folder, "1.jpg"));
        var camera = scene.Find("/AR Camera").Transform;
        camera.Position = new Vector3(0.1f, 0.4f, -0.25f);
        camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3);
        // The page is found while the first warning still covers the window.
        scene.Found("a-1");
        scene.Run(0.2f);
        var placement = scene.Find("/TextCard").GetComponent<TextCardPlacement>()!;
        void Press()
        {
            // Placed is read again at each press, so the aim follows the card if it has moved. The
            // button is down for one frame and up for the next, making one whole touch.
            scene.World.Input.MousePosition = placement.Placed!.Value.Center;
            scene.World.Input.SetMouseButton(true);
            scene.Host.Step(0.02f);
            scene.World.Input.SetMouseButton(false);
            scene.Host.Step(0.02f);
        }
        Press();
        Assert.Equal(1f, Holder(scene).Transform.LocalScale.X, 3);

        scene.PastWarnings();
        scene.Host.Step(0.02f);
        Press();
        // The same press now enlarges the card, which shows that the earlier one was aimed at it
        // and was held back by the warning.
        Assert.Equal(1.5f, Holder(scene).Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Touches_cycle_the_panel_through_three_sizes()
    {
        using var scene = French("3.jpg");
        scene.Found("c-1");
        // The touch handler sits on the panel while the scale changes on its holder, and calling
        // it directly leaves aiming out of the test.
        var trigger = Panel(scene).GetComponent<ScriptOtherLanguagePanel>()!;
        var start = Holder(scene).Transform.LocalScale;
        var sizes = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            trigger.onTouchBegan(Vector2.Zero, Vector3.Zero, -1);
            sizes.Add(Holder(scene).Transform.LocalScale.X / start.X);
        }
        // Sizes are relative to the starting scale. Four touches give 1.5, 2, back to 1 and 1.5
        // again, which proves that the cycle wraps.
        Assert.Equal([1.5f, 2f, 1f, 1.5f], sizes);
    }
}
