using System.Buffers.Binary;
using System.Numerics;
using Pelko.Engine.Animation;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.InputAudio;
using Pelko.Languages;
using Pelko.Startup;
using Pelko.Testing;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>The other-language text panel of the generated AR scene, for the sample bucket's French.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class LanguagePanelTests
{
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
        Assert.Equal(panel.texture is not null, panel.Enabled);
        return panel.texture?.FilePath is { } path ? Path.GetFileName(path) : null;
    }

    private static SceneObject Holder(ArScene scene) =>
        scene.World.Roots.SelectMany(r => r.GetComponentsInChildren<ScriptOtherLanguagePanel>(includeInactive: true)).Single().holder!.SceneObject;

    private static SceneObject Panel(ArScene scene) => Holder(scene).Transform.Find("Panel")!.SceneObject;

    [Fact]
    public void Each_spread_shows_its_picture_beside_its_left_page_and_later_spreads_scroll_it_in()
    {
        using var scene = French("3.jpg", "4.jpg", "6.jpg");
        var animator = Holder(scene).GetComponent<Animator>()!;
        scene.Found("c-1");

        Assert.True(Holder(scene).ActiveInHierarchy);
        Assert.Equal(scene.Find("/Scene 3/Target c-1").Transform, Holder(scene).Transform.Parent);
        Assert.Equal("3.jpg", Picture(scene));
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
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), 60000);
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), 60000);
            File.WriteAllBytes(path, header);
        }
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

    [Fact]
    public void Touches_cycle_the_panel_through_three_sizes()
    {
        using var scene = French("3.jpg");
        scene.Found("c-1");
        var trigger = Panel(scene).GetComponent<ScriptOtherLanguagePanel>()!;
        var start = Holder(scene).Transform.LocalScale;
        var sizes = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            trigger.onTouchBegan(Vector2.Zero, Vector3.Zero, -1);
            sizes.Add(Holder(scene).Transform.LocalScale.X / start.X);
        }
        Assert.Equal([1.5f, 2f, 1f, 1.5f], sizes);
    }
}
