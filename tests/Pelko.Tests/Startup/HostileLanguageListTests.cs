/*
 * Checks what the start scene's language menu offers, and what it logs, when the configuration is
 * unreachable, refused or badly written. For the rows that end in "after a good fetch", a first
 * client fetches a good list into the scene's data folder and is disposed; then the server's reply
 * changes and a second client serves the scene. The two clients share only the address and that
 * folder, so Français in the grid after a failure comes from what the first one kept. The last
 * test uses the fakes instead, to follow refused names through to the sign video download.
 */
using Pelko.Cloud;
using Pelko.Engine.Core;
using Pelko.Platform;
using Pelko.Testing;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Startup;

/// <summary>
/// The language menu against a configuration server that fails or misbehaves: the real remote-configuration client,
/// a loopback server, the real start scene. The built-in languages are always offered.
/// </summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class HostileLanguageListTests
{
    /// <summary>
    /// Grid text: a comma parts cells, a bar parts rows of three, and "-" is an empty cell. The
    /// fourth built-in name opens the second row, so the rows below add two more cells, such as
    /// ",Français,-".
    /// </summary>
    private const string BuiltIns = "한국어,English,español|수어";
    private const string GoodList = """[["Français","jpg"]]""";

    /// <summary>
    /// The list travels as a string inside the document, {"parameters":{"languages":"..."}}, so it
    /// is JSON within JSON and is parsed separately from the document around it.
    /// </summary>
    private static string Document(string languages) =>
        System.Text.Json.JsonSerializer.Serialize(new { parameters = new { languages } });

    /// <summary>The system clock moved on, so the minimum fetch interval of an earlier fetch has passed.</summary>
    private sealed class LaterTime(TimeSpan by) : TimeProvider
    {
        /// <summary>
        /// System here is the inherited TimeProvider.System property, not the namespace. Only the
        /// wall clock is shifted; timers and timestamps keep the base behaviour.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + by;
    }

    /// <summary>
    /// Columns: the configuration's name, which selects the server's reply in the test, the
    /// expected grid, and a part of the single error line. In the rows with one bad entry the good
    /// entry beside it must still be offered, and the number in the message is the bad entry's
    /// position counted from 0.
    /// </summary>
    public static TheoryData<string, string, string> Configurations => new()
    {
        { "throttled, nothing kept", BuiltIns + ",-,-", "throttled until" },
        { "throttled after a good fetch", BuiltIns + ",Français,-", "throttled until" },
        { "server error after a good fetch", BuiltIns + ",Français,-", "HTTP 500" },
        { "unreachable", BuiltIns + ",-,-", "could not be read" },
        { "not a document", BuiltIns + ",-,-", "not JSON" },
        { "a malformed entry", BuiltIns + ",Français,-", "entry 0 skipped: it is not a list of at least two strings" },
        { "a name the app keeps a file under", BuiltIns + ",Français,-", "entry 0 skipped: the name is reserved for a file of the app" },
        { "a name of 300 characters", BuiltIns + ",Français,-", "entry 0 skipped: the name is longer than 32 characters" },
        { "a name that reads backwards", BuiltIns + ",Français,-", "entry 0 skipped: the name holds the invisible character U+202E" },
        { "a full-width copy of a name", BuiltIns + ",Français,-", "entry 1 skipped: \"Ｆｒａｎçａｉｓ\" is the same name as \"Français\"" },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public async Task The_menu_offers_the_built_in_languages_and_the_newest_good_list_with_one_error_line_naming_the_cause(
        string configuration, string grid, string cause)
    {
        await using var server = new LoopbackServer();
        using var scene = new StartScene();
        // The unreachable row bypasses the loopback server, so the reply set for it below is not
        // used.
        var url = configuration == "unreachable" ? "http://127.0.0.1:9/config.json" : server.BaseUrl + "/config.json";
        var later = TimeSpan.Zero;
        if (configuration.EndsWith("after a good fetch", StringComparison.Ordinal))
        {
            server.Reply("/config.json", LoopbackReply.Ok(Document(GoodList)));
            // Disposed at the end of this block, before the second client opens the same data
            // folder.
            using var earlier = new RemoteConfigClient(new RemoteConfigClientOptions(url, scene.DataFolder), TimeProvider.System);
            await earlier.FetchAndActivateAsync();
            // Carries the second client past the minimum fetch interval, so that it asks the
            // server and meets the failure instead of relying on the earlier fetch.
            later = TimeSpan.FromHours(2);
        }
        server.Reply("/config.json", configuration switch
        {
            "throttled, nothing kept" or "throttled after a good fetch" => LoopbackReply.Fail(429, ("Retry-After", "315360000")),
            "server error after a good fetch" => LoopbackReply.Fail(500),
            "not a document" => LoopbackReply.Ok("<html>gateway</html>"),
            "a malformed entry" => LoopbackReply.Ok(Document("""[["Deutsch"],["Français","jpg"]]""")),
            "a name the app keeps a file under" => LoopbackReply.Ok(Document("""[["a.mp4","png"],["Français","jpg"]]""")),
            "a name that reads backwards" => LoopbackReply.Ok(Document("[[\"\\u202Ehcstued\",\"png\"],[\"Français\",\"jpg\"]]")),
            "a full-width copy of a name" => LoopbackReply.Ok(Document("""[["Français","jpg"],["Ｆｒａｎçａｉｓ","png"]]""")),
            "a name of 300 characters" => LoopbackReply.Ok(Document($"""[["{new string('x', 300)}","png"],["Français","jpg"]]""")),
            _ => LoopbackReply.Ok(Document(GoodList)),
        });
        using var config = new RemoteConfigClient(new RemoteConfigClientOptions(url, scene.DataFolder), new LaterTime(later));
        // Added before the scene loads, so that its start-up chain uses this client.
        scene.World.Services.Add<IRemoteConfigClient>(config);

        scene.World.Scenes.LoadNow("Start");
        // The fetch is real network traffic and takes an unknown number of frames, so the test
        // steps until the log shows its end, then runs 0.2 seconds more for the menu to be built.
        scene.StepUntil(() => scene.LogLines.Contains("getting remote config"), "the fetch has ended");
        scene.Host.Run(0.2f);

        Assert.Equal(grid, scene.Grid());
        var errors = scene.World.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Single(errors);
        Assert.Contains(cause, errors[0]);
        // "   at " begins the lines of a .NET stack trace: the cause must be told in one line,
        // without a dump.
        Assert.DoesNotContain(scene.World.Log.Lines, l => l.Text.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_name_takes_nothing_from_the_sign_videos_which_still_download_and_open_the_AR_scene()
    {
        using var scene = new StartScene();
        // Both names are also names of sign video files, so accepting either would put a language
        // and a video under one name.
        scene.FakeConfig.Remote["languages"] = """[["a.mp4","png"],["1.mp4","png"]]""";
        scene.FakeStorage.AddSignVideos();
        scene.Load();

        Assert.Equal(BuiltIns + ",-,-", scene.Grid());
        scene.Click("/Canvas/MainMenu/Whale");
        scene.Click("/Canvas/DownloadAlarm/Card/YesButton");
        scene.StepUntil(() => scene.World.Scenes.ActiveScene == "ARScene", "the AR scene loads");

        Assert.All(FakeObjectStorage.SignVideos, v => Assert.True(File.Exists(scene.DataFile(v)), v));
        // Compares the whole data folder, subfolders included, so a leftover file or a folder made
        // for a refused name fails here.
        Assert.Equal(FakeObjectStorage.SignVideos.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(scene.DataFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
