/*
 * Drives the start scene as a reader would, by clicking its buttons, and checks labels, visible
 * panels, stored settings and opened addresses. Each test makes a StartScene, prepares settings,
 * configuration or services, and only then calls Load, because the scene takes them up while
 * loading. Time passes only through Host.Run, which the tests of notices use to see them
 * disappear. The chosen language is kept in the static LanguageData, outside the scene.
 */
using Pelko.Files;
using Pelko.Languages;
using Pelko.Startup;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Startup;

/// <summary>
/// LanguageData is static, so the classes that change it share one collection: xUnit does not run
/// tests of the same collection in parallel.
/// </summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class LanguageChoiceTests
{
    private const string Main = "/Canvas/MainMenu/";

    [Theory]
    [InlineData("한국어", LanguageCode.Korean, "Pelko 이야기", "고래를 눌러봐!", "책 사러 가기")]
    [InlineData("English", LanguageCode.English, "Story of Pelko", "Touch to Start!", "Buy the book")]
    [InlineData("español", LanguageCode.Spanish, "Historia de Pelko", "Toque para empezar!", "Comprar el libro")]
    public void A_built_in_language_sets_its_code_and_labels_and_fetches_nothing(string panel, LanguageCode code, string title, string prompt, string purchase)
    {
        using var scene = new StartScene().Load();
        // A leftover name of a remote language, so that the null expected below proves the choice
        // cleared it.
        LanguageData.LanguageName = "Français";

        scene.ChooseLanguage(panel);
        scene.Host.Run(0.5f);

        Assert.Equal(code, LanguageData.CurrentLanguageCode);
        Assert.Null(LanguageData.LanguageName);
        Assert.Equal("", scene.Text(Main + "LanguageSelected"));
        Assert.Equal(title, scene.Text(Main + "Title"));
        Assert.Equal(prompt, scene.Text(Main + "TouchArk"));
        Assert.Equal(purchase, scene.Text(Main + "PurchaseButton/Label"));
        // Compares the two labels with each other: the menu's heading must follow the button that
        // opens it, in whichever language was chosen.
        Assert.Equal(scene.Text(Main + "LanguageButton/Label"), scene.Text("/Canvas/LanguageMenu/Card/Heading"));
        Assert.True(scene.IsShown("/Canvas/MainMenu"));
        Assert.False(scene.IsShown("/Canvas/LanguageMenu"));
        Assert.False(scene.IsShown("/Canvas/DownloadUI"));
        // Built-in languages need no pack, so choosing one must not ask the storage for anything.
        Assert.Empty(scene.FakeStorage.Requests);
    }

    [Fact]
    public void The_scene_starts_in_Korean_with_every_panel_but_the_main_menu_hidden()
    {
        using var scene = new StartScene().Load();

        Assert.Equal("고래를 눌러봐!", scene.Text(Main + "TouchArk"));
        Assert.Equal("로딩중...", scene.Text("/Canvas/Loading/LoadingText"));
        Assert.StartsWith("그림자가", scene.Text(Main + "Notice"));
        Assert.Equal("언어 설정", scene.Text("/Canvas/LanguageMenu/Card/Heading"));
        Assert.True(scene.IsShown("/Canvas/MainMenu"));
        foreach (var hidden in new[] { "LanguageMenu", "SignSetter", "DownloadAlarm", "DownloadUI", "Loading" })
            Assert.False(scene.IsShown("/Canvas/" + hidden), hidden);
    }

    [Fact]
    public void A_name_that_is_not_in_the_list_selects_Korean()
    {
        using var scene = new StartScene().Load();
        // The scene starts in Korean, so English is chosen first; otherwise a name that was simply
        // ignored would pass too.
        scene.ChooseLanguage("English");

        scene.Intro.SetLanguage("Klingon");

        Assert.Equal(LanguageCode.Korean, LanguageData.CurrentLanguageCode);
        Assert.Equal("고래를 눌러봐!", scene.Text(Main + "TouchArk"));
    }

    [Fact]
    public void The_language_menu_opens_from_the_main_menu_and_its_back_button_returns()
    {
        using var scene = new StartScene().Load();

        scene.Click(Main + "LanguageButton");
        Assert.True(scene.IsShown("/Canvas/LanguageMenu"));
        Assert.False(scene.IsShown("/Canvas/MainMenu"));
        scene.Click("/Canvas/LanguageMenu/Card/BackButton");
        Assert.True(scene.IsShown("/Canvas/MainMenu"));
        Assert.False(scene.IsShown("/Canvas/LanguageMenu"));
    }

    [Fact]
    public void Every_scrollbar_change_writes_the_sign_size_and_flushes()
    {
        using var scene = new StartScene().Load();
        scene.Click(Main + "SignSizeButton");
        Assert.True(scene.IsShown("/Canvas/SignSetter"));
        var bar = scene.Find("/Canvas/SignSetter/Card/SizeBar").GetComponent<Pelko.Engine.UI.Scrollbar>()!;
        // Counted after the menu is open, so flushes made while loading do not matter.
        var flushes = scene.Settings.Flushes;

        // Each value differs from the one before it, so each assignment is a real change; 1 and 0
        // are the ends of the bar.
        foreach (var value in new[] { 0.6f, 1f, 0f })
        {
            bar.Value = value;
            // Read from the flushed values, so a size that was set but not yet flushed fails.
            Assert.Equal(value, scene.Settings.Flushed[SettingsKeys.SignSize]);
            // Exactly one more flush for each change.
            Assert.Equal(++flushes, scene.Settings.Flushes);
        }
        scene.Click("/Canvas/SignSetter/Card/DoneButton");
        Assert.False(scene.IsShown("/Canvas/SignSetter"));
        Assert.True(scene.IsShown("/Canvas/MainMenu"));
    }

    /// <summary>
    /// With nothing stored the bar starts at 0.25; a stored 0.8 is shown as it is.
    /// </summary>
    [Theory]
    [InlineData(null, 0.25f)]
    [InlineData(0.8f, 0.8f)]
    public void The_scrollbar_starts_at_the_stored_sign_size(float? stored, float expected)
    {
        using var scene = new StartScene();
        // Stored before Load, since the bar takes its starting value from the settings then.
        if (stored is { } s) scene.Settings.SetFloat(SettingsKeys.SignSize, s);
        scene.Load();

        Assert.Equal(expected, scene.Find("/Canvas/SignSetter/Card/SizeBar").GetComponent<Pelko.Engine.UI.Scrollbar>()!.Value);
        Assert.Equal(IntroController.SIGN_SIZE, SettingsKeys.SignSize);
    }

    /// <summary>
    /// Columns: the address in the configuration, the address opened, and whether a refusal is
    /// logged. With "books.example.net", which has no scheme, the app's own address is opened and
    /// the line is written. With null there is nothing to refuse, so the app's own address is
    /// opened without a line.
    /// </summary>
    [Theory]
    [InlineData(null, StartScene.ShopUrl, false)]
    [InlineData("https://books.example.net/pelko?from=app", "https://books.example.net/pelko?from=app", false)]
    [InlineData("http://books.example.net/", "http://books.example.net/", false)]
    [InlineData("file:///etc/passwd", StartScene.ShopUrl, true)]
    [InlineData("javascript:alert(1)", StartScene.ShopUrl, true)]
    [InlineData("books.example.net", StartScene.ShopUrl, true)]
    public void The_purchase_button_opens_the_documents_shop_address_when_it_is_http_or_https_and_the_apps_own_otherwise(string? published, string opened, bool refused)
    {
        using var scene = new StartScene();
        if (published is not null) scene.FakeConfig.Remote[IntroController.CONFIG_SHOP] = published;
        scene.Load();

        scene.Click(Main + "PurchaseButton");

        Assert.Equal([opened], scene.Opener.Opened);
        // Checked both ways: the line must also be absent when the published address is used or
        // none is published.
        Assert.Equal(refused, scene.World.Log.Lines.Any(l => l.Text == "shop value not used: it is not an http or https address"));
    }

    [Fact]
    public void A_shop_the_reader_chose_is_not_replaced_by_the_documents()
    {
        using var scene = new StartScene();
        // ShopUrlChosen makes this address win over the published one, although that one is valid
        // https and would otherwise be opened.
        scene.World.Services.Add(new StartupOptions(FakeObjectStorage.BucketUrl, "https://local.example/shop", ShopUrlChosen: true));
        scene.FakeConfig.Remote[IntroController.CONFIG_SHOP] = "https://books.example.net/pelko";
        scene.Load();

        scene.Click(Main + "PurchaseButton");

        Assert.Equal(["https://local.example/shop"], scene.Opener.Opened);
        // The browser may be slow to show, or find no display: the address stays on screen a few seconds.
        Assert.Equal("웹 브라우저에서 쇼핑몰을 열고 있어요:\nhttps://local.example/shop", scene.Text(Main + "ShopNotice"));
        Assert.True(scene.IsShown(Main + "ShopNotice"));
        scene.Host.Run(6.1f);
        Assert.False(scene.IsShown(Main + "ShopNotice"));
    }

    /// <summary>
    /// The two rows fail at different steps of the opener: the file address is refused for its
    /// scheme, while the shop address passes that check and then finds no browser. In both the
    /// notice shows the address, so the reader can still copy it by hand.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", false, "not an http or https address")]
    [InlineData(StartScene.ShopUrl, true, "no program to open web pages with")]
    public void A_shop_page_that_cannot_be_opened_gives_an_error_line_with_the_cause_and_a_notice_with_the_address(string shop, bool noBrowser, string cause)
    {
        using var scene = new StartScene();
        // The configuration publishes no shop here, so the address of these options is the one
        // tried.
        scene.World.Services.Add(new StartupOptions(FakeObjectStorage.BucketUrl, shop));
        scene.Opener.NoBrowser = noBrowser;
        scene.Load();

        scene.Click(Main + "PurchaseButton");

        Assert.Empty(scene.Opener.Opened);
        Assert.Contains(scene.World.Log.Lines, l => l.Level == Pelko.Engine.Core.LogLevel.Error && l.Text.Contains(cause, StringComparison.Ordinal));
        Assert.True(scene.IsShown(Main + "ShopNotice"));
        Assert.Equal("쇼핑몰 페이지를 열 수 없어요:\n" + shop, scene.Text(Main + "ShopNotice"));
        scene.Host.Run(6.1f);
        Assert.False(scene.IsShown(Main + "ShopNotice"));
    }

    [Fact]
    public void Files_that_cannot_be_saved_are_named_on_the_main_menu_once_a_run()
    {
        using var scene = new StartScene();
        // The list is filled from two sides: one path is added before the scene loads, the other
        // by the scene's own store while it loads. The notice must name both.
        var unsaved = new UnsavedFiles();
        unsaved.Add("/home/reader/.config/pelko/settings.json"); // as the desktop's settings store adds it when made
        scene.World.Services.Add(unsaved);
        // The scene's own progress store finds its file cannot be opened (reading this link fails, whoever runs the test).
        File.CreateSymbolicLink(scene.DataFile("playerInfo.dat"), "/proc/self/mem");

        scene.Load();

        Assert.True(scene.IsShown(Main + "ShopNotice"));
        // One heading, then the paths in the order they were added, parted by two spaces.
        Assert.Equal("지금 고른 것을 다음을 위해 저장할 수 없어요:\n/home/reader/.config/pelko/settings.json  " + scene.DataFile("playerInfo.dat"), scene.Text(Main + "ShopNotice"));
        // This notice is given 12.1 seconds to go, where the shop notices are given 6.1.
        scene.Host.Run(12.1f);
        Assert.False(scene.IsShown(Main + "ShopNotice"));

        // The same world loads the scene again with the list still registered, so a notice here
        // would be a repeat.
        scene.Load();
        Assert.False(scene.IsShown(Main + "ShopNotice"));
    }
}
