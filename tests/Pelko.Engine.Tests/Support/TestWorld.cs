/*
 * Sets up a headless engine over the fixture content beside the test binaries, and picks the error
 * lines out of a world's log.
 */
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Time;

namespace Pelko.Engine.Tests.Support;

/// <summary>Headless worlds for tests, optionally over the fixture content folder.</summary>
public static class TestWorld
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    public static Headless WithContent(bool leavesUnreadableAssetsEmpty = false)
    {
        var content = new ContentStore(ContentRoot) { LeavesUnreadableAssetsEmpty = leavesUnreadableAssetsEmpty };
        // Adds the test assembly, so that content can use component types declared here, such as
        // SceneProbe.
        content.Types.Add(typeof(TestWorld).Assembly);
        return new Headless(content);
    }

    public static string[] Errors(World world) => world.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
}
