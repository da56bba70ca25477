/*
 * Drives the start screen through clicks and stepped frames and checks which files a language
 * choice or a press on Start asks of the fake storage, what lands on disk and which scene is
 * active at the end. A test fills the fake config, storage and data folder first, since the scene
 * reads them when it loads or when a run begins. StepUntil then advances frames until the
 * download, which works on other threads, has reached a visible state. Setting Gate holds a file
 * half way, and an entry in Failing makes its request fail. Requests keeps the order of the calls,
 * which most checks rest on.
 */
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Startup;

/// <summary>
/// The chosen language lives in static members of LanguageData, so tests that change it must not
/// overlap. xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class LanguagePackDownloadTests
{
    /// <summary>
    /// The failure card lies inside the download panel, so a shown failure implies a shown panel,
    /// but not the other way round.
    /// </summary>
    private const string Progress = "/Canvas/DownloadUI";
    private const string Failure = "/Canvas/DownloadUI/Card/Failure";

    /// <summary>
    /// Twenty names in the order the downloader must ask for them: 1.jpg, 1.ogg, 2.jpg and so on to
    /// 10.ogg. Tests count on the pairs: Skip(4) leaves out numbers 1 and 2 and begins at 3.jpg.
    /// </summary>
    private static readonly string[] FrenchPack =
        Enumerable.Range(1, 10).SelectMany(i => new[] { $"{i}.jpg", $"{i}.ogg" }).ToArray();

    /// <summary>
    /// Config and storage are filled before Load, because the language menu is built from them. The
    /// caller owns the scene and must dispose it.
    /// </summary>
    private static StartScene French()
    {
        var scene = new StartScene();
        // A JSON list of pairs, each a language name and the extension of its pictures. The
        // extension has to match the one given to AddPack, or the pack would ask for pictures the
        // storage lacks.
        scene.FakeConfig.Remote["languages"] = """[["Français","jpg"]]""";
        scene.FakeStorage.AddPack("Français", "jpg");
        scene.FakeStorage.AddSignVideos();
        return scene.Load();
    }

    private static void PutSignVideos(StartScene scene, params string[] names)
    {
        foreach (var name in names) File.WriteAllBytes(scene.DataFile(name), [7, 7, 7, 7]);
    }

    [Fact]
    public void Choosing_a_remote_language_fetches_its_twenty_files_into_its_folder_one_after_another()
    {
        using var scene = French();
        var texts = new List<string>();
        // Adds a text only while the panel is shown and only when it differs from the last one, so
        // the list holds one entry per change and not one per frame.
        void Record()
        {
            var text = scene.Text("/Canvas/DownloadUI/Card/DownloadingText");
            if (scene.IsShown(Progress) && (texts.Count == 0 || texts[^1] != text)) texts.Add(text);
        }

        // The first file waits until a frame has shown it: on a busy machine the downloads may otherwise be files
        // ahead of the first frame, which then rightly shows a later one.
        var firstFile = scene.FakeStorage.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        scene.ChooseLanguage("Français");
        Record();
        scene.StepUntil(() => texts.Count > 0, "the first file is shown", Record);
        // The local still holds the gate after the property is cleared, so the first file can be
        // released while later requests find nothing to wait on.
        scene.FakeStorage.Gate = null;
        firstFile.SetResult();
        scene.StepUntil(() => !scene.Intro.IsRunActive, "the pack is in", Record);

        // Each frame shows the file in hand: the numbers climb from the first file to the last.
        var numbers = texts.Select(t => int.Parse(t.Split('(', '/')[1])).ToList();
        Assert.True(texts.All(t => t.StartsWith("Downloading language packs\n(", StringComparison.Ordinal) && t.EndsWith("/20)", StringComparison.Ordinal)), string.Join(" ", texts));
        // The panel names the language it fetches.
        Assert.Equal("Français", scene.Text("/Canvas/DownloadUI/Card/DownloadingLanguage"));
        // Equal to its own sorted copy means the numbers never fall. Gaps are allowed, since
        // several files may finish between two frames, and for the same reason the last number
        // seen need not be 20.
        Assert.Equal(numbers.Order(), numbers);
        Assert.Equal(1, numbers[0]);
        Assert.InRange(numbers[^1], 1, 20);
        Assert.Equal(FrenchPack.Select(f => "Français/" + f), scene.FakeStorage.Requests);
        Assert.All(FrenchPack, f => Assert.Equal(scene.FakeStorage.Objects["Français/" + f], File.ReadAllBytes(scene.DataFile("packs/Français/" + f))));
        Assert.Equal(FrenchPack.Select(f => "downloading : " + f), scene.LogLines.Where(l => l.StartsWith("downloading : ", StringComparison.Ordinal)));
        Assert.Equal(20, scene.LogLines.Count(l => l == "File downloaded."));
        // A language from the remote list has no code of its own: it gets Other, and LanguageName
        // tells which one it is.
        Assert.Equal(LanguageCode.Other, LanguageData.CurrentLanguageCode);
        Assert.Equal("Français", LanguageData.LanguageName);
        Assert.Equal("Français", scene.Text("/Canvas/MainMenu/LanguageSelected"));
        Assert.Equal("Touch to Start!", scene.Text("/Canvas/MainMenu/TouchArk"));
        Assert.True(scene.IsShown("/Canvas/MainMenu"));
        Assert.False(scene.IsShown(Progress));
        Assert.True(scene.Intro.allFilesDownloaded);
        Assert.Equal("Start", scene.World.Scenes.ActiveScene);
    }

    /// <summary>
    /// The first choice may take several frames because it reads the manifest. The second must
    /// finish inside the ChooseLanguage call, so no frame is stepped between it and the checks.
    /// </summary>
    [Fact]
    public void A_pack_all_present_is_checked_once_a_run_and_chosen_again_ends_in_the_frame_it_began_without_a_network_call()
    {
        using var scene = French();
        Directory.CreateDirectory(scene.DataFile("packs/Français"));
        // One byte each is enough here: the files are taken as present and not fetched again, as
        // the empty request list below shows.
        foreach (var f in FrenchPack) File.WriteAllBytes(scene.DataFile("packs/Français/" + f), [1]);
        scene.ChooseLanguage("Français");
        scene.StepUntil(() => !scene.Intro.IsRunActive, "the pack is checked");
        Assert.Equal(["Français/manifest.json"], scene.FakeStorage.Reads.Select(r => r.Path));
        var frame = scene.World.Time.FrameCount;

        scene.ChooseLanguage("English");
        scene.ChooseLanguage("Français");

        Assert.Equal(frame, scene.World.Time.FrameCount);
        Assert.False(scene.Intro.IsRunActive);
        Assert.True(scene.Intro.allFilesDownloaded);
        Assert.False(scene.IsShown(Progress));
        Assert.Empty(scene.FakeStorage.Requests);
        // Still the one manifest read from the first choice: the second choice did not ask the
        // server again.
        Assert.Single(scene.FakeStorage.Reads);
        // Twenty files looked at in each of two runs, so the second choice does go through the
        // files on disk again.
        Assert.Equal(40, scene.LogLines.Count(l => l == "file exists : "));
    }

    /// <summary>
    /// With the gate closed the first file stops after half its bytes, which gives the frames a
    /// steady state to show.
    /// </summary>
    [Fact]
    public void Each_fetched_file_holds_the_run_for_at_least_a_frame_and_the_bar_shows_its_bytes()
    {
        using var scene = French();
        scene.FakeStorage.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var bar = scene.Find("/Canvas/DownloadUI/Card/ProgressTrack/ProgressFill").GetComponent<UIImage>()!;

        scene.ChooseLanguage("Français");
        // Two of the four bytes of 1.jpg make exactly 0.5, a value a float holds without rounding,
        // so plain equality works.
        scene.StepUntil(() => bar.fillAmount == 0.5f, "the first half of 1.jpg shows");

        Assert.Equal("50%", scene.Text("/Canvas/DownloadUI/Card/Percent"));
        Assert.Single(scene.FakeStorage.Requests);
        Assert.True(scene.Intro.IsRunActive);
        scene.FakeStorage.Gate.SetResult();
        scene.StepUntil(() => !scene.Intro.IsRunActive, "the pack is in");
    }

    /// <summary>
    /// Nine of the ten videos are on disk and 3.mp4 is missing. As a.mp4 is there, Start asks
    /// nothing and fetches the gap at once.
    /// </summary>
    [Fact]
    public void Start_with_the_probe_present_fetches_the_missing_videos_then_loads_the_AR_scene()
    {
        using var scene = French();
        PutSignVideos(scene, "1.mp4", "2.mp4", "4.mp4", "5.mp4", "6.mp4", "7.mp4", "8.mp4", "9.mp4", "a.mp4");

        scene.Click("/Canvas/MainMenu/Whale");

        Assert.False(scene.IsShown("/Canvas/DownloadAlarm"));
        Assert.Contains("path:" + scene.DataFolder + "/a.mp4", scene.LogLines);
        scene.StepUntil(() => scene.IsShown("/Canvas/Loading"), "the loading panel shows");
        Assert.Equal(["3.mp4"], scene.FakeStorage.Requests);
        Assert.True(File.Exists(scene.DataFile("3.mp4")));
        // The loading panel comes up while the start scene is still active; the change of scene
        // follows within the next tenth of a second.
        Assert.Equal("Start", scene.World.Scenes.ActiveScene);
        Assert.False(scene.IsShown("/Canvas/MainMenu"));
        scene.Host.Run(0.1f);
        Assert.Equal("ARScene", scene.World.Scenes.ActiveScene);
    }

    [Fact]
    public void Start_with_the_probe_missing_asks_first_and_fetches_only_once_confirmed()
    {
        using var scene = French();

        scene.Click("/Canvas/MainMenu/Whale");
        // Half a second of frames gives a download begun without consent the time to show up in
        // Requests.
        scene.Host.Run(0.5f);

        Assert.True(scene.IsShown("/Canvas/DownloadAlarm"));
        Assert.Empty(scene.FakeStorage.Requests);
        scene.Click("/Canvas/DownloadAlarm/Card/YesButton");
        Assert.False(scene.IsShown("/Canvas/DownloadAlarm"));
        scene.StepUntil(() => scene.World.Scenes.ActiveScene == "ARScene", "the AR scene loads");
        // With nothing on disk the whole list is fetched, in its own order.
        Assert.Equal(FakeObjectStorage.SignVideos, scene.FakeStorage.Requests);
        Assert.All(FakeObjectStorage.SignVideos, v => Assert.True(File.Exists(scene.DataFile(v))));
    }

    /// <summary>
    /// The Korean case makes no choice and skips both branches. The Sign case is asked twice: once
    /// on choosing the language, where No stays on the start screen, and once on pressing Start,
    /// where No leads to the notice and then the AR scene.
    /// </summary>
    [Theory]
    [InlineData(LanguageCode.Korean)]
    [InlineData(LanguageCode.Sign)]
    public void Declining_the_sign_videos_fetches_nothing_and_opens_the_AR_scene_without_them(LanguageCode reader)
    {
        using var scene = French();
        if (reader == LanguageCode.Sign)
        {
            scene.ChooseLanguage("수어");
            scene.Click("/Canvas/DownloadAlarm/Card/NoButton");
            Assert.Equal("Start", scene.World.Scenes.ActiveScene);
        }

        scene.Click("/Canvas/MainMenu/Whale");
        scene.Click("/Canvas/DownloadAlarm/Card/NoButton");
        if (reader == LanguageCode.Sign)
        {
            // A sign-language reader is told the videos are missing and how to get them, then goes on.
            Assert.True(scene.IsShown("/Canvas/SignNotice"));
            Assert.StartsWith("수어 영상이 없어서", scene.Text("/Canvas/SignNotice/Card/Message"));
            scene.Click("/Canvas/SignNotice/Card/OkButton");
        }
        scene.StepUntil(() => scene.World.Scenes.ActiveScene == "ARScene", "the AR scene loads");

        Assert.Empty(scene.FakeStorage.Requests);
        Assert.Contains("the AR scene opens without the sign-language videos", scene.LogLines);
    }

    /// <summary>
    /// Cancelling a failed video run does not cancel the start: the videos are optional for the AR
    /// scene, unlike a language pack, whose cancel also drops a waiting start.
    /// </summary>
    [Fact]
    public void A_failed_or_cancelled_sign_video_run_still_reaches_the_AR_scene_and_is_offered_again_next_time()
    {
        using var scene = French();
        scene.FakeStorage.Failing["4.mp4"] = true;

        scene.Click("/Canvas/MainMenu/Whale");
        scene.Click("/Canvas/DownloadAlarm/Card/YesButton");
        scene.StepUntil(() => scene.IsShown(Failure), "the failure shows");
        // No language was chosen here, so the message is Korean. After choosing Français the same
        // failure is told in English.
        Assert.Equal("서버에 문제가 생겼어요.\n나중에 다시 해 보세요.", scene.Text(Failure + "/Message"));
        scene.Click(Failure + "/CancelButton");
        scene.StepUntil(() => scene.World.Scenes.ActiveScene == "ARScene", "the AR scene loads");

        // The next visit asks again, since the last video is still missing.
        scene.Load();
        scene.Click("/Canvas/MainMenu/Whale");
        Assert.True(scene.IsShown("/Canvas/DownloadAlarm"));
    }

    /// <summary>
    /// The same video run serves Start and the sign-language choice, and only Start may go on to
    /// the AR scene.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Choosing_sign_language_checks_the_videos_but_never_opens_the_AR_scene(bool probePresent)
    {
        using var scene = French();
        if (probePresent) PutSignVideos(scene, "a.mp4");

        scene.ChooseLanguage("수어");

        Assert.Equal(LanguageCode.Sign, LanguageData.CurrentLanguageCode);
        Assert.Equal(!probePresent, scene.IsShown("/Canvas/DownloadAlarm"));
        if (!probePresent) scene.Click("/Canvas/DownloadAlarm/Card/YesButton");
        scene.StepUntil(() => !scene.Intro.IsRunActive, "the videos are in");
        // The run is over, but a scene change might come a few frames later, so the test waits
        // before it looks at the active scene.
        scene.Host.Run(0.5f);
        // Ten videos in all: nine are missing when a.mp4 is on disk, ten when the folder is empty.
        Assert.Equal(9 + (probePresent ? 0 : 1), scene.FakeStorage.Requests.Count);
        Assert.Equal("Start", scene.World.Scenes.ActiveScene);
    }

    /// <summary>
    /// A failure does not end the run. It stays active with the panel open until the reader picks
    /// Retry or Cancel.
    /// </summary>
    [Fact]
    public void A_failed_file_keeps_the_flag_down_starts_no_further_file_and_shows_the_failure()
    {
        using var scene = French();
        scene.FakeStorage.Failing["Français/3.jpg"] = true;

        scene.ChooseLanguage("Français");
        scene.StepUntil(() => scene.IsShown(Failure), "the failure shows");
        scene.Host.Run(1);

        Assert.True(scene.Intro.IsRunActive);
        // 1.jpg, 1.ogg, 2.jpg, 2.ogg and the failing 3.jpg. The second of frames run before this
        // would have let a sixth request appear.
        Assert.Equal(5, scene.FakeStorage.Requests.Count);
        Assert.False(File.Exists(scene.DataFile("packs/Français/3.jpg")));
        Assert.False(scene.Intro.allFilesDownloaded);
        Assert.True(scene.IsShown(Progress));
        Assert.Contains("222+ Faulted", scene.LogLines);
        Assert.Contains(scene.World.Log.Lines, l => l.Level == Pelko.Engine.Core.LogLevel.Error && l.Text == "the server answered 500");
        // Skips the log up to the fault, so the four files that did arrive earlier do not count.
        Assert.DoesNotContain("File downloaded.", scene.LogLines.SkipWhile(l => l != "222+ Faulted"));
        Assert.Equal("The server has a problem.\nPlease try again later.", scene.Text(Failure + "/Message"));
        // The failure card has its own Cancel, so the one used during a download is hidden
        // meanwhile.
        Assert.False(scene.IsShown(Progress + "/Card/CancelButton"));
    }

    /// <summary>It failed the pack as a disk that cannot be written, run after run, until the reader found the file and removed it.</summary>
    [Fact]
    public void A_file_where_the_language_folder_belongs_is_moved_aside_and_the_pack_comes()
    {
        using var scene = French();
        Directory.CreateDirectory(scene.DataFile("packs"));
        // A plain file takes the very path the pack needs as a folder, so the folder cannot be
        // created until the file is out of the way.
        File.WriteAllBytes(scene.DataFile("packs/Français"), [1]);

        scene.ChooseLanguage("Français");
        scene.StepUntil(() => !scene.Intro.IsRunActive, "the pack is in");

        Assert.True(scene.Intro.allFilesDownloaded);
        Assert.False(scene.IsShown(Failure));
        // Moved and not deleted: its single byte can still be read under the new name.
        Assert.Equal([1], File.ReadAllBytes(scene.DataFile("packs/Français.bad")));
        Assert.Contains(scene.LogLines, l => l.StartsWith("a file stood where the folder ", StringComparison.Ordinal) && l.EndsWith("moved aside as Français.bad", StringComparison.Ordinal));
    }

    /// <summary>
    /// Retry begins the whole pack anew, and the files already on disk are passed over without a
    /// request.
    /// </summary>
    [Fact]
    public void Retry_after_a_failure_runs_the_pack_again_skipping_what_is_present()
    {
        using var scene = French();
        scene.FakeStorage.Failing["Français/3.jpg"] = true;
        scene.ChooseLanguage("Français");
        scene.StepUntil(() => scene.IsShown(Failure), "the failure shows");

        scene.FakeStorage.Failing.Clear();
        scene.Click(Failure + "/RetryButton");
        scene.StepUntil(() => !scene.Intro.IsRunActive, "the pack is in");

        var requests = scene.FakeStorage.Requests.ToArray();
        // Five requests in the first run, the fifth being the failed 3.jpg, and sixteen in the
        // second, from 3.jpg to 10.ogg. That is why the next check drops five requests and four
        // files.
        Assert.Equal(21, requests.Length);
        Assert.Equal(FrenchPack.Skip(4).Select(f => "Français/" + f), requests.Skip(5));
        Assert.All(FrenchPack, f => Assert.True(File.Exists(scene.DataFile("packs/Français/" + f))));
        Assert.True(scene.Intro.allFilesDownloaded);
        Assert.False(scene.IsShown(Progress));
    }

    /// <summary>
    /// Start is pressed while the pack run is active, so its own run waits behind it. Cancel has to
    /// clear both, or the AR scene would open after the reader gave up.
    /// </summary>
    [Fact]
    public void Cancel_after_a_failure_gives_up_the_pack_the_waiting_run_and_the_start()
    {
        using var scene = French();
        // With a.mp4 present, Start queues its run without asking first.
        PutSignVideos(scene, "a.mp4");
        scene.FakeStorage.Failing["Français/1.jpg"] = true;
        scene.ChooseLanguage("Français");
        scene.Click("/Canvas/MainMenu/Whale");
        scene.StepUntil(() => scene.IsShown(Failure), "the failure shows");

        scene.Click(Failure + "/CancelButton");
        scene.Host.Run(0.5f);

        Assert.False(scene.IsShown(Progress));
        Assert.False(scene.Intro.IsRunActive);
        Assert.False(scene.Intro.allFilesDownloaded);
        Assert.False(scene.Intro.isSceneLoading);
        // The nine missing videos were not asked for, so the waiting run never began.
        Assert.Equal(["Français/1.jpg"], scene.FakeStorage.Requests);
        Assert.Equal("Start", scene.World.Scenes.ActiveScene);

        // A new choice must work after a cancel, which shows that no flag of the dropped runs was
        // left standing.
        scene.FakeStorage.Failing.Clear();
        scene.ChooseLanguage("Français");
        scene.StepUntil(() => !scene.Intro.IsRunActive, "the pack is in after a new choice");
        Assert.True(scene.Intro.allFilesDownloaded);
    }

    /// <summary>
    /// Covers both kinds of run, because they end differently: without the videos the AR scene
    /// still opens, while a cancelled pack leaves the reader on the start screen.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancel_shows_while_a_file_is_in_flight_and_stops_it_at_once(bool signVideos)
    {
        using var scene = French();
        scene.FakeStorage.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (signVideos)
        {
            scene.Click("/Canvas/MainMenu/Whale");
            scene.Click("/Canvas/DownloadAlarm/Card/YesButton");
        }
        else
        {
            scene.ChooseLanguage("Français");
        }
        scene.StepUntil(() => scene.Text("/Canvas/DownloadUI/Card/Percent") == "50%", "the first file is under way");

        // The gate is never opened: only Cancel can end this download.
        scene.Click(Progress + "/Card/CancelButton");
        scene.StepUntil(() => !scene.Intro.IsRunActive, "the run is given up");

        Assert.Single(scene.FakeStorage.Requests);
        Assert.False(scene.IsShown(Failure));
        Assert.Contains("download cancelled", scene.LogLines);
        Assert.False(scene.Intro.allFilesDownloaded);
        if (signVideos)
        {
            scene.StepUntil(() => scene.World.Scenes.ActiveScene == "ARScene", "the AR scene opens without the videos");
            Assert.False(File.Exists(scene.DataFile("1.mp4")));
        }
        else
        {
            Assert.False(scene.IsShown(Progress));
            // The choice does not stay on a language whose pack never came, and no empty folder is
            // left behind for it.
            Assert.Equal(LanguageCode.Korean, LanguageData.CurrentLanguageCode);
            Assert.False(Directory.Exists(scene.DataFile("packs/Français")));
        }
    }

    /// <summary>
    /// A temporary file is named with a dot, the file's name, 32 lowercase hex digits and ".part".
    /// Removal must match that whole form, since the folder may hold files of the reader's.
    /// </summary>
    [Fact]
    public void Temporary_files_a_killed_run_left_are_removed_at_the_next_start_and_nothing_else()
    {
        // Built without French(), because the files must be in place before Load, which does the
        // cleaning.
        using var scene = new StartScene();
        Directory.CreateDirectory(scene.DataFile("packs/Français"));
        string[] leftovers = ["packs/Français/.3.ogg.0123456789abcdef0123456789abcdef.part", ".a.mp4.fedcba9876543210fedcba9876543210.part"];
        // Near misses: a finished file, a .part without the leading dot and the digits, one whose
        // middle is no hex number, and one with uppercase digits.
        string[] kept = ["packs/Français/1.jpg", "notes.part", ".a.mp4.not-a-guid.part", "packs/Français/.3.ogg.0123456789ABCDEF0123456789ABCDEF.part"];
        foreach (var f in leftovers.Concat(kept)) File.WriteAllBytes(scene.DataFile(f), [1]);

        scene.Load();

        Assert.All(leftovers, f => Assert.False(File.Exists(scene.DataFile(f)), f));
        Assert.All(kept, f => Assert.True(File.Exists(scene.DataFile(f)), f));
        // Both sides are sorted, as the order in which a folder lists its files is not fixed.
        Assert.Equal(leftovers.Select(f => "unfinished download removed: " + f).Order(StringComparer.Ordinal),
            scene.LogLines.Where(l => l.StartsWith("unfinished download", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Start is pressed twice on purpose: the second press must not queue a second run, so one run
    /// waits.
    /// </summary>
    [Fact]
    public void Start_pressed_during_a_voice_pack_download_waits_for_it_and_still_ends_in_the_AR_scene()
    {
        using var scene = French();
        PutSignVideos(scene, "a.mp4");
        scene.FakeStorage.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        scene.ChooseLanguage("Français");
        scene.Click("/Canvas/MainMenu/Whale");
        scene.Click("/Canvas/MainMenu/Whale");
        // The pack's manifest is read on the storage client's threads before its first file is asked for.
        scene.StepUntil(() => !scene.FakeStorage.Requests.IsEmpty, "the first file is asked for");
        scene.Host.Run(0.5f);

        Assert.Equal(1, scene.Intro.WaitingRuns);
        Assert.Equal(["Français/1.jpg"], scene.FakeStorage.Requests);
        // The waiting run has not yet touched the path of the run in progress.
        Assert.Equal("Français", scene.Intro.filePath);
        scene.FakeStorage.Gate.SetResult();
        scene.StepUntil(() => scene.World.Scenes.ActiveScene == "ARScene", "the AR scene loads");

        var requests = scene.FakeStorage.Requests.ToArray();
        // Twenty pack files, then nine videos. SkipLast leaves out a.mp4, which is already on
        // disk.
        Assert.Equal(FrenchPack.Select(f => "Français/" + f).Concat(FakeObjectStorage.SignVideos.SkipLast(1)), requests);
    }
}
