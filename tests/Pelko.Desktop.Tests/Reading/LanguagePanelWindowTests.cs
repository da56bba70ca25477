using Pelko.Desktop.Tests.Host;

namespace Pelko.Desktop.Tests.Reading;

/// <summary>A reader of a language from the publisher's list, with the sample bucket's German pack, in the real window.</summary>
[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class LanguagePanelWindowTests
{
    [Fact]
    public void The_text_panel_made_largest_stays_in_front_of_the_pop_ups_of_the_page()
    {
        using var run = new WindowRun();
        var shot = Path.Combine(run.Folder, "largest.png");
        var (exit, output) = run.Run($"""
            expect-log "strings: " 20
            click LanguageButton
            wait 0.5
            click Deutsch
            expect-log "10.ogg" 30
            wait 1
            click Whale
            wait 0.5
            click NoButton
            expect-log "tracker started" 60
            click Warning1OK
            click Warning2OK
            look-at-page a-1 0.55 30
            expect-status a-1 tracked 30
            wait 1.5
            touch Panel
            touch Panel
            wait 0.5
            screenshot "{shot}"
            quit
            """);

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        // At twice its size the panel reaches over the left page, where the grass and Pelko stand up from the paper:
        // there the picture's cream card must show, not the green of the grass in front of it.
        var picture = Screenshot.Read(shot);
        var (r, g, b, n) = (0L, 0L, 0L, 0);
        for (var y = (int)(picture.Height * 0.52); y < (int)(picture.Height * 0.56); y++)
            for (var x = (int)(picture.Width * 0.41); x < (int)(picture.Width * 0.45); x++)
            {
                var c = picture.At(x, y);
                (r, g, b, n) = (r + c.R, g + c.G, b + c.B, n + 1);
            }
        Assert.True(b / n > 180 && r / n > 200, $"the panel's part over the page shows {r / n},{g / n},{b / n}, not the text card");
    }
}
