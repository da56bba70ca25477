/*
 * Runs the start scene on the real configuration and storage clients against a loopback HTTP
 * server, and checks what a failed language-pack download leaves on disk and what Retry then
 * fetches. Both tests take a server from Bucket, override the reply for one pack file, register
 * the real configuration client before the scene loads, choose the remote language and step frames
 * until the failure card shows. They then put the good reply back and click Retry. Served bodies
 * come from one static table, so the assertions can compare saved bytes with the bytes sent.
 */
using Pelko.Book;
using Pelko.Cloud;
using Pelko.Platform;
using Pelko.Startup;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Startup;

/// <summary>The start scene on the real remote-configuration and storage clients, against a bucket served on loopback.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class RealCloudTests
{
    /// <summary>
    /// Twenty names in the order the pack is fetched: 1.jpg, 1.ogg, 2.jpg and so on to 10.ogg. The
    /// assertions rest on that order: 3.ogg has index 5, so five files come before it and Skip(5)
    /// gives what Retry still has to get.
    /// </summary>
    private static readonly string[] FrenchPack =
        Enumerable.Range(1, 10).SelectMany(i => new[] { $"{i}.jpg", $"{i}.ogg" }).ToArray();

    private static readonly string[] SignVideos = ["1.mp4", "2.mp4", "3.mp4", "4.mp4", "5.mp4", "6.mp4", "7.mp4", "8.mp4", "9.mp4", "a.mp4"];

    /// <summary>
    /// Must stay below the two name lists: static fields are initialised in textual order, and
    /// BucketFiles reads both lists.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Files = BucketFiles();

    private static Dictionary<string, byte[]> BucketFiles()
    {
        var files = new Dictionary<string, byte[]>
        {
            ["/config.json"] = """{ "parameters": { "languages": [["Français", "jpg"], ["../escape", "png"]] } }"""u8.ToArray(),
        };
        // The index sets both the fill byte and the length, so a file saved under the wrong name
        // or cut short fails a byte comparison. For example, 3.ogg has index 5 and is 4101 bytes
        // of value 5.
        foreach (var (f, i) in FrenchPack.Select((f, i) => (f, i)))
            files["/bucket/Français/" + f] = Enumerable.Repeat((byte)i, 4096 + i).ToArray();
        foreach (var v in SignVideos) files["/bucket/" + v] = Enumerable.Repeat((byte)'v', 20000).ToArray();
        return files;
    }

    private static LoopbackServer Bucket()
    {
        var server = new LoopbackServer();
        // The tests rely on a later Reply for the same path taking over from this one, first to
        // break a file and then to mend it.
        foreach (var (path, body) in Files) server.Reply(Escaped(path), LoopbackReply.Ok(body));
        return server;
    }

    // Requests arrive with each path segment percent-encoded.
    private static string Escaped(string path) => string.Join('/', path.Split('/').Select(Uri.EscapeDataString));

    /// <summary>
    /// The named faults send half the body, 2050 of 4101 bytes for 3.ogg, and differ in how the
    /// connection ends. Another value must be a number, used as the failing status; int.Parse
    /// throws otherwise.
    /// </summary>
    private static LoopbackReply Faulty(string fault, byte[] body) => fault switch
    {
        "short" => new LoopbackReply { Body = body, BytesSent = body.Length / 2 },
        "reset" => new LoopbackReply { Body = body, BytesSent = body.Length / 2, End = LoopbackEnd.Reset },
        "stall" => new LoopbackReply { Body = body, BytesSent = body.Length / 2, End = LoopbackEnd.Stall },
        _ => LoopbackReply.Fail(int.Parse(fault)),
    };

    [Theory]
    [InlineData("404")]
    [InlineData("500")]
    [InlineData("429")]
    [InlineData("short")]
    [InlineData("reset")]
    [InlineData("stall")]
    public async Task A_failed_file_leaves_nothing_at_its_path_and_Retry_completes_the_pack_then_start_enters_the_AR_scene(string fault)
    {
        await using var server = Bucket();
        // The one-second idle limit ends the "stall" case well inside the 20 seconds that
        // StepUntil allows.
        using var storage = new ObjectStorageClient(TimeProvider.System, idleTimeout: TimeSpan.FromSeconds(1));
        using var scene = new StartScene(storage, server.BaseUrl + "/bucket");
        using var config = new RemoteConfigClient(new RemoteConfigClientOptions(server.BaseUrl + "/config.json", scene.DataFolder), TimeProvider.System);
        // The scene's constructor has already registered a fake configuration client, so the real
        // one has to be added after that and before LoadNow. The scene also comes first because
        // the client is given its data folder.
        scene.World.Services.Add<IRemoteConfigClient>(config);
        const string broken = "/bucket/Français/3.ogg";
        server.Reply(Escaped(broken), Faulty(fault, Files[broken]));

        scene.World.Scenes.LoadNow("Start");
        scene.StepUntil(() => scene.LogLines.Any(l => l.StartsWith("strings: ", StringComparison.Ordinal)), "the language list has arrived");
        // Français takes the slot after the four built-in names. The "../escape" entry gets no
        // slot, and the log names it by its zero-based index in the list, 1.
        Assert.Equal("한국어,English,español|수어,Français,-", scene.Grid());
        Assert.Contains(scene.LogLines, l => l.StartsWith("languages value: entry 1 skipped", StringComparison.Ordinal));
        Assert.Contains("Fetch completed successfully!", scene.LogLines);

        scene.ChooseLanguage("Français");
        scene.StepUntil(() => scene.IsShown("/Canvas/DownloadUI/Card/Failure"), "the failure shows");
        var folder = scene.DataFile("packs/Français");
        // The five files before 3.ogg stay in place, and the exact list also rules out a partial
        // file under another name.
        Assert.Equal(["1.jpg", "1.ogg", "2.jpg", "2.ogg", "3.jpg"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(scene.Intro.IsRunActive);
        Assert.Contains("222+ Faulted", scene.LogLines);

        server.Reply(Escaped(broken), LoopbackReply.Ok(Files[broken]));
        // Counted before the click, so that Skip(before) leaves just the requests Retry caused.
        var before = server.Requests.Length;
        scene.Click("/Canvas/DownloadUI/Card/Failure/RetryButton");
        scene.StepUntil(() => !scene.Intro.IsRunActive, "the pack is in");
        // Retry reads the manifest again, in case the publisher has mended it.
        Assert.Equal(FrenchPack.Skip(5).Select(f => Escaped("/bucket/Français/" + f)).Prepend(Escaped("/bucket/Français/manifest.json")), server.Requests.Skip(before).Select(r => r.Path));
        Assert.All(FrenchPack, f => Assert.Equal(Files["/bucket/Français/" + f], File.ReadAllBytes(Path.Combine(folder, f))));
        // The pack's twenty names and nothing else: no leftover temporary file, and no
        // manifest.json, since Bucket serves none.
        Assert.Equal(FrenchPack.Order(StringComparer.Ordinal), Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        scene.Click("/Canvas/MainMenu/Whale");
        Assert.True(scene.IsShown("/Canvas/DownloadAlarm"));
        scene.Click("/Canvas/DownloadAlarm/Card/YesButton");
        scene.StepUntil(() => scene.World.Scenes.ActiveScene == "ARScene", "the AR scene loads");
        // The sign videos land directly in the data folder, not under packs, and are complete by
        // the time the AR scene is active.
        Assert.All(SignVideos, v => Assert.Equal(20000, new FileInfo(scene.DataFile(v)).Length));
        Assert.False(Directory.Exists(Path.Combine(scene.Folders.Root, "escape")));
    }

    [Fact]
    public async Task A_server_announcing_fewer_bytes_than_the_manifest_says_is_refused_and_Retry_gets_the_whole_file()
    {
        await using var server = Bucket();
        // Lengths and hashes come from the good bytes, so the manifest is right and the served
        // half is what disagrees with it.
        var entries = FrenchPack.ToDictionary(f => f, f => new PackManifestEntry(Files["/bucket/Français/" + f].Length,
            Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Files["/bucket/Français/" + f]))));
        server.Reply(Escaped("/bucket/Français/manifest.json"), LoopbackReply.Ok(new PackManifest(1, entries).ToJson()));
        const string broken = "/bucket/Français/2.ogg";
        var whole = Files[broken];
        // The body matches its Content-Length, so only the manifest can tell it is half the file.
        server.Reply(Escaped(broken), new LoopbackReply { Body = whole[..(whole.Length / 2)] });
        using var storage = new ObjectStorageClient(TimeProvider.System);
        using var scene = new StartScene(storage, server.BaseUrl + "/bucket");
        using var config = new RemoteConfigClient(new RemoteConfigClientOptions(server.BaseUrl + "/config.json", scene.DataFolder), TimeProvider.System);
        scene.World.Services.Add<IRemoteConfigClient>(config);
        scene.World.Scenes.LoadNow("Start");
        scene.StepUntil(() => scene.LogLines.Any(l => l.StartsWith("strings: ", StringComparison.Ordinal)), "the language list has arrived");

        scene.ChooseLanguage("Français");
        scene.StepUntil(() => scene.IsShown("/Canvas/DownloadUI/Card/Failure"), "the failure shows");

        Assert.Equal("The downloaded file is damaged.\nPlease try again.", scene.Text("/Canvas/DownloadUI/Card/Failure/Message"));
        // 2.ogg has index 3, so the line reads 2049 bytes against 4099, the division rounding
        // down. Single also fails if the refusal is logged twice.
        Assert.Single(scene.World.Log.Lines, l => l.Level == Pelko.Engine.Core.LogLevel.Error
            && l.Text.EndsWith($"2.ogg refused: it is {whole.Length / 2} bytes, the manifest says {whole.Length}", StringComparison.Ordinal));
        Assert.False(File.Exists(scene.DataFile("packs/Français/2.ogg")));
        server.Reply(Escaped(broken), LoopbackReply.Ok(whole));
        scene.Click("/Canvas/DownloadUI/Card/Failure/RetryButton");
        scene.StepUntil(() => !scene.Intro.IsRunActive, "the pack is in");
        Assert.Equal(whole, File.ReadAllBytes(scene.DataFile("packs/Français/2.ogg")));
        // The manifest is saved beside the pack with its version, which a later start can compare
        // with the published one.
        Assert.Equal(1, PackManifest.Parse(File.ReadAllBytes(scene.DataFile("packs/Français/manifest.json"))).Version);
    }
}
