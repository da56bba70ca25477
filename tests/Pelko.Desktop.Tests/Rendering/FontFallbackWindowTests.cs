using Pelko.Desktop.Tests.Host;

namespace Pelko.Desktop.Tests.Rendering;

/// <summary>Language names from the publisher's list in scripts the main font lacks, drawn in the real window.</summary>
[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class FontFallbackWindowTests
{
    [Fact]
    public void A_name_the_second_font_has_is_drawn_in_it_and_letters_no_font_has_are_boxes_named_once()
    {
        using var run = new WindowRun();
        var config = Path.Combine(run.Folder, "config.json");
        // Vietnamese and Greek are in the second packaged font; Thai is in none.
        File.WriteAllText(config, """
            { "parameters": { "languages": [["Tiếng Việt", "jpg"], ["Ελληνικά", "jpg"], ["ภาษาไทย", "jpg"]] } }
            """);
        var shot = Path.Combine(run.Folder, "menu.png");

        var (exit, output) = run.Run(new WindowSteps()
            .UntilLog("strings: ", 20)
            .Click("LanguageButton")
            .Wheel(-5)
            .Wait(0.5)
            .Screenshot(shot)
            .Click("Tiếng Việt"), "--config", new Uri(config).AbsoluteUri, "--bucket", new Uri(run.Folder + "/").AbsoluteUri);

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var fontLines = File.ReadAllLines(run.LogFile).Where(l => l.Contains("ERROR font:", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(fontLines);
        Assert.Contains("\"ภาษาไทย\" is drawn with NanumGothicBold.ttf, which lacks U+0E20 'ภ', U+0E32 'า', U+0E29 'ษ', U+0E44 'ไ', U+0E17 'ท', U+0E22 'ย'", line);
        Assert.True(File.Exists(shot));
    }
}
