using Pelko.Startup;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Startup;

/// <summary>
/// The language menu shows that more languages lie out of view (a bar with its thumb, an arrow below or above)
/// while its rows are taller than the view, and nothing of it when all are in view, at the window sizes a reader has.
/// </summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class LanguageScrollHintTests
{
    private const string Scroll = "/Canvas/LanguageMenu/Card/Scroll";
    private const string Many = """[["Français","jpg"],["Deutsch","png"],["Italiano","png"],["Tiếng Việt","jpg"],["Nederlands","png"],["Polski","png"],["Svenska","png"],["Suomi","png"]]""";

    [Theory]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Rows_out_of_view_show_the_hints_and_the_arrows_scroll_to_them(int width, int height)
    {
        using var scene = Menu(Many, width, height);
        var hints = scene.Find(Scroll).GetComponent<LanguageScrollAdapter>()!;

        Assert.Equal((true, false, true), Shown(scene));
        var thumb = scene.Find("/Canvas/LanguageMenu/Card/ScrollTrack/Thumb").GetComponent<Engine.UI.UIRect>()!;
        Assert.Equal(0, thumb.anchorMin.Y, 3);
        Assert.InRange(thumb.anchorMax.Y, 0.3f, 0.9f);

        scene.Click("/Canvas/LanguageMenu/Card/MoreBelow");
        scene.Host.Step();
        Assert.True(hints.MoreAbove);
        Assert.True(thumb.anchorMin.Y > 0);

        for (var i = 0; i < 10 && hints.MoreBelow; i++)
        {
            scene.Click("/Canvas/LanguageMenu/Card/MoreBelow");
            scene.Host.Step();
        }
        Assert.Equal((false, true, true), Shown(scene));
        Assert.Equal(1, thumb.anchorMax.Y, 3);

        scene.Click("/Canvas/LanguageMenu/Card/MoreAbove");
        scene.Host.Step();
        Assert.Equal((true, true, true), Shown(scene));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("""[["Français","jpg"],["Deutsch","png"]]""")]
    public void Rows_all_in_view_show_no_hint(string languages)
    {
        using var scene = Menu(languages, 640, 360);
        Assert.Equal((false, false, false), Shown(scene));
    }

    private static StartScene Menu(string languages, int width, int height)
    {
        var scene = new StartScene();
        scene.FakeConfig.Remote["languages"] = languages;
        scene.World.Screen.Width = width;
        scene.World.Screen.Height = height;
        scene.Load();
        scene.Click("/Canvas/MainMenu/LanguageButton");
        scene.Host.Step();
        return scene;
    }

    /// <summary>The arrow below, the arrow above, the bar.</summary>
    private static (bool Below, bool Above, bool Bar) Shown(StartScene scene) =>
        (scene.IsShown("/Canvas/LanguageMenu/Card/MoreBelow"), scene.IsShown("/Canvas/LanguageMenu/Card/MoreAbove"),
         scene.IsShown("/Canvas/LanguageMenu/Card/ScrollTrack"));
}
