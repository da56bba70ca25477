/*
 * Runs the app's start scene through scripted clicks and judges it by its exit code, its log and
 * the files left in the run's data folder. The app is pointed at its configuration and bucket by
 * --config and --bucket, either to a loopback server or to an address where these tests start
 * none. Server replies must be registered before Run, because the app asks for them during that
 * call. The log and folder are read only after Run has returned.
 */
using Pelko.Desktop.Tests.Host;
using Pelko.Testing;

namespace Pelko.Desktop.Tests.Startup;

/// <summary>The start scene in the real window against a configuration and bucket on loopback, or none at all.</summary>
[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class StartSceneWindowTests
{
    /// <summary>
    /// Serves both as the list of replies to register and as the list of files expected on disk. It
    /// includes a.mp4, the name that a language entry is refused for using.
    /// </summary>
    private static readonly string[] SignVideos = ["1.mp4", "2.mp4", "3.mp4", "4.mp4", "5.mp4", "6.mp4", "7.mp4", "8.mp4", "9.mp4", "a.mp4"];

    [Fact]
    public void Offline_the_built_in_languages_are_offered_and_the_AR_scene_opens_without_the_sign_videos()
    {
        using var run = new WindowRun();
        var (exit, output) = run.Run(new WindowSteps()
            .UntilLog("Fetch failed for unknown reason", 20)
            .Click("LanguageButton")
            .Click("English")
            .Click("Whale")
            .Click("NoButton")
            .UntilLog("scene loaded: ARScene"), "--config", "http://127.0.0.1:9/config.json", "--bucket", "http://127.0.0.1:9/bucket");

        // The condition is asserted with a message so that a failed run shows the app's output and
        // not just its code.
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var log = File.ReadAllText(run.LogFile);
        Assert.Contains("ERROR remote languages not fetched: Fetching http://127.0.0.1:9/config.json failed", log);
        Assert.Contains("the AR scene opens without the sign-language videos", log);
    }

    [Fact]
    public async Task Refused_names_cost_one_error_line_each_and_the_sign_videos_still_download()
    {
        await using var server = new LoopbackServer();
        // The last entry is written as new[] to give the array its element type, which the
        // bracketed entries alone cannot. The result is already JSON text, and the next line puts
        // it into the configuration as a string, so the list is encoded twice.
        var languages = System.Text.Json.JsonSerializer.Serialize(new[] { ["a.mp4", "png"], [new string('x', 300), "png"], new[] { "Français", "jpg" } });
        server.Reply("/config.json", LoopbackReply.Ok(System.Text.Json.JsonSerializer.Serialize(new { parameters = new { languages } })));
        foreach (var video in SignVideos) server.Reply("/bucket/" + video, LoopbackReply.Ok(new byte[2048]));
        using var run = new WindowRun();

        var (exit, output) = run.Run(new WindowSteps()
            .UntilLog("strings: ", 20)
            .Click("Whale")
            .Click("YesButton")
            .UntilLog("scene loaded: ARScene", 20), "--config", server.BaseUrl + "/config.json", "--bucket", server.BaseUrl + "/bucket");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var errors = File.ReadAllLines(run.LogFile).Where(l => l.Contains("ERROR", StringComparison.Ordinal)).ToList();
        // Exactly two errors also proves that Français was accepted and that no video download
        // logged one.
        Assert.Equal(2, errors.Count);
        Assert.Contains("entry 0 skipped: the name is reserved for a file of the app", errors[0]);
        Assert.Contains("entry 1 skipped: the name is longer than 32 characters", errors[1]);
        Assert.All(SignVideos, v => Assert.Equal(2048, new FileInfo(Path.Combine(run.Folder, "data", v)).Length));
    }

    /// <summary>
    /// The reply promises 100,000 bytes but stalls after 10. The semaphore starts at zero and is
    /// never released here, so the download cannot finish and only Cancel can move the script on.
    /// </summary>
    [Fact]
    public async Task A_download_that_trickles_shows_Cancel_which_ends_it_and_leaves_no_file()
    {
        await using var server = new LoopbackServer();
        var languages = System.Text.Json.JsonSerializer.Serialize(new[] { new[] { "Français", "jpg" } });
        server.Reply("/config.json", LoopbackReply.Ok(System.Text.Json.JsonSerializer.Serialize(new { parameters = new { languages } })));
        // Ten bytes, then one more only when the test says: the reader would wait on "0%" for good.
        using var trickle = new SemaphoreSlim(0);
        // The path is registered percent-encoded, with ç as its two UTF-8 bytes.
        server.Reply("/bucket/Fran%C3%A7ais/1.jpg", LoopbackReply.Ok(new byte[100_000]) with { BytesSent = 10, Trickle = trickle });
        using var run = new WindowRun();

        var (exit, output) = run.Run(new WindowSteps()
            .UntilLog("strings: ", 20)
            .Click("LanguageButton").Click("Français")
            .UntilLog("downloading : 1.jpg", 20)
            .Click("Cancel")
            .UntilLogCount("download cancelled", 1, 20), "--config", server.BaseUrl + "/config.json", "--bucket", server.BaseUrl + "/bucket");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("222+ Canceled", File.ReadAllText(run.LogFile));
        // Looks for the language's folder and not just the picture, so even an empty folder left
        // behind fails the test.
        Assert.False(Directory.Exists(Path.Combine(run.Folder, "data", "packs", "Français")));
    }
}
