using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Engine.UI;
using Pelko.Platform;
using Pelko.Scenery;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Layout;

/// <summary>
/// The shipped scenes' screen layers at the window sizes a reader has (small landscape, the default, portrait):
/// every text and button lies inside the window, no two buttons of one panel cover each other, and every text is
/// drawn large enough to read. Panels that are hidden at first are checked where they will show.
/// </summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class WindowFitTests
{
    public static TheoryData<string, int, int, float> Cases()
    {
        var cases = new TheoryData<string, int, int, float>();
        // A text's size is its line height: Hangul and capitals stand about four fifths of it, so 14 px in a small
        // landscape window is letters some 11 px high; the smallest portrait window still gets 11 px.
        foreach (var scene in new[] { "Start", "Title", "ARScene", "PairScene" })
            foreach (var (width, height, smallestText) in new[] { (640, 360, 14f), (1280, 720, 22f), (720, 1280, 16f), (360, 640, 11f) })
                cases.Add(scene, width, height, smallestText);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TextsAndButtonsFitTheWindowAndTextsAreReadable(string scene, int width, int height, float smallestText)
    {
        using var folders = new TemporaryAppFolders();
        var content = new ContentStore(RepositoryContent.Folder);
        content.Types.Add(typeof(HumpBackWhale).Assembly);
        var host = new Headless(content);
        host.World.Services.Add<IAppFolders>(folders);
        host.World.Scenes.LoadNow(scene);
        host.World.Screen.Width = width;
        host.World.Screen.Height = height;
        var window = new RectF(0, 0, width, height);
        var ui = host.World.Roots.SelectMany(r => r.GetComponentsInChildren<Canvas>(includeInactive: true))
            .SelectMany(c => c.GetComponentsInChildren<UIRect>(includeInactive: true)).Select(r => r.SceneObject).Distinct().ToList();
        Assert.NotEmpty(ui);
        var problems = new List<string>();
        foreach (var obj in ui)
        {
            var (rect, scale) = UILayout.Locate(obj)!.Value;
            var label = obj.GetComponent<TextLabel>();
            if ((label is not null || obj.GetComponent<Button>() is not null) && !Inside(rect, window))
                problems.Add($"{obj.Path} lies outside the window at {rect}");
            if (label is not null && label.fontSize * scale < smallestText)
                problems.Add($"{obj.Path} draws its text {label.fontSize * scale:0.#} px high");
        }
        foreach (var parent in ui)
        {
            var buttons = parent.Transform.Children.Select(c => c.SceneObject)
                .Where(c => c.GetComponent<Button>() is not null && c.GetComponent<UIRect>() is { } r && r.anchorMin == r.anchorMax)
                .Select(c => (c.Path, Rect: UILayout.ScreenRect(c)!.Value)).ToList();
            for (var i = 0; i < buttons.Count; i++)
                for (var j = i + 1; j < buttons.Count; j++)
                    if (buttons[i].Rect.Intersect(buttons[j].Rect) is { Width: > 0, Height: > 0 })
                        problems.Add($"{buttons[i].Path} and {buttons[j].Path} overlap");
        }
        // The buttons standing straight on a canvas (back, re-track, captions, photo) stay uncovered by every card,
        // bar and text of the scene but full-window veils.
        var covers = ui.Where(o => (o.GetComponent<TextLabel>() is not null || o.GetComponent<UIImage>() is not null)
                                   && o.GetComponent<UIRect>() is { } r && (r.anchorMin.X == r.anchorMax.X || r.anchorMin.Y == r.anchorMax.Y)).ToList();
        foreach (var button in ui.Where(o => o.GetComponent<Button>() is not null && o.Transform.Parent?.SceneObject.GetComponent<Canvas>() is not null))
        {
            var rect = UILayout.ScreenRect(button)!.Value;
            foreach (var other in covers.Where(o => o != button && !o.Path.StartsWith(button.Path + "/", StringComparison.Ordinal)))
                if (rect.Intersect(UILayout.ScreenRect(other)!.Value) is { Width: > 0.5f, Height: > 0.5f })
                    problems.Add($"{other.Path} covers {button.Path}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static bool Inside(RectF r, RectF window) =>
        r.X >= window.X - 0.5f && r.Y >= window.Y - 0.5f && r.Right <= window.Right + 0.5f && r.Bottom <= window.Bottom + 0.5f;
}
