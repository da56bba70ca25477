/*
 * Takes one language pack through two rounds of publishing, each made by PackMaker, checked over
 * HTTP by PackChecker and then read in a scripted window run. Both runs use the same WindowRun, so
 * the second starts with the pack and the language choice left by the first and need not pick
 * Suomi again. The helpers create the sounds, copy the bucket and run the checker. The nginx
 * access log then shows what the second run fetched, which the files on disk alone could not tell.
 */
using System.Diagnostics;
using Pelko.Book;
using Pelko.Desktop.Packs;
using Pelko.Desktop.Tests.Host;
using Pelko.Testing;

namespace Pelko.Desktop.Tests.Publishing;

/// <summary>
/// The publishing notes followed through: a pack made with pack make from WAVs and PNGs, checked as served by nginx
/// with the notes' configuration, downloaded and read in the real window, then corrected and seen corrected at the
/// next start.
/// </summary>
[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class NginxPublishingTests
{
    private static void Ffmpeg(params string[] arguments)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in (string[])["-nostdin", "-v", "error", "-y", .. arguments]) start.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(start)!;
        // The error output is read to its end before waiting: if the pipe filled up, ffmpeg would
        // stop to wait for a reader and never exit.
        var errors = ffmpeg.StandardError.ReadToEnd();
        ffmpeg.WaitForExit();
        Assert.True(ffmpeg.ExitCode == 0, errors);
    }

    /// <summary>
    /// Copies a whole tree by calling itself for each subfolder. File.Copy does not overwrite here,
    /// so a file already present in the target makes it throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    /// <summary>
    /// Blocks until the checker is done and returns its exit code, 0 for a good pack. Both kinds of
    /// output go to the same writer, which the tests use as the failure message.
    /// </summary>
    private static int Check(string url, StringWriter said) => PackChecker.RunAsync(url, null, null, said, said).GetAwaiter().GetResult();

    [Fact]
    public void A_pack_made_and_served_by_nginx_is_read_and_its_correction_arrives_at_the_next_start()
    {
        using var run = new WindowRun();
        var bucket = Path.Combine(run.Folder, "www", "pelko", "bucket");
        // The pack is made inside a copy, so the repository's own bucket stays unchanged.
        CopyFolder(Path.Combine(RepositoryContent.Folder, "bucket"), bucket);
        // The value of languages is a string that itself holds JSON, hence the escaped quotes:
        // unescaped, it is a list with the one pair Suomi and png.
        File.WriteAllText(Path.Combine(run.Folder, "www", "pelko", "config.json"), """{ "parameters": { "languages": "[[\"Suomi\",\"png\"]]" } }""");
        var sources = Directory.CreateDirectory(Path.Combine(run.Folder, "sources")).FullName;
        for (var n = 1; n <= 10; n++)
        {
            File.Copy(Path.Combine(RepositoryContent.Folder, "bucket", "Deutsch", $"{n}.png"), Path.Combine(sources, $"{n}.png"));
            // Each card gets its own two-second tone, from 240 Hz for card 1 (200 + 40 * 1) up to
            // 600 Hz for card 10 (200 + 40 * 10).
            Ffmpeg("-f", "lavfi", "-i", $"sine=frequency={200 + 40 * n}:duration=2", "-ar", "44100", "-ac", "2", Path.Combine(sources, $"{n}.wav"));
        }
        var said = new StringWriter();
        Assert.True(PackMaker.Run(sources, bucket, "Suomi", said, said) == 0, said.ToString());
        using var nginx = new Nginx(Path.Combine(run.Folder, "www"));
        var pack = nginx.BaseUrl + "/pelko/bucket/Suomi";
        Assert.True(Check(pack, said) == 0, said.ToString());
        // Both runs get the same arguments, so only the contents of the bucket differ between
        // them.
        string[] server = ["--config", nginx.BaseUrl + "/pelko/config.json", "--bucket", nginx.BaseUrl + "/pelko/bucket"];
        var read = Path.Combine(run.Folder, "read.png");
        var corrected = Path.Combine(run.Folder, "corrected.png");

        // Each step waits for a log line or status that the one before it leads to, so the clicks
        // do not depend on how fast the download or the scene is. The wait for 1.ogg shows that
        // the sound made from 1.wav is used once card 1 is tracked.
        var (exit, output) = run.Run(new WindowSteps()
            .UntilLog("strings: ", 20)
            .Click("LanguageButton").Wait(0.5).Click("Suomi")
            .UntilLogCount("download run ended: ", 1, 60)
            .Click("Whale").Click("YesButton")
            .UntilLog("scene loaded: ARScene", 60)
            .UntilLog("tracker started", 60)
            .Click("Warning1OK").Click("Warning2OK")
            .LookAtPage("a-1", 0.55, 30)
            .UntilStatus("a-1", "tracked", 30)
            .UntilLog("packs/Suomi/1.ogg", 20)
            .Wait(1.5)
            .Screenshot(read), server);

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var data = Path.Combine(run.Folder, "data", "packs", "Suomi");
        // The downloaded picture must equal the published one byte for byte; the same comparison
        // after the second run proves that it was replaced.
        Assert.Equal(File.ReadAllBytes(Path.Combine(bucket, "Suomi", "1.png")), File.ReadAllBytes(Path.Combine(data, "1.png")));
        Assert.Contains($"manifest {pack}/manifest.json: version 1", File.ReadAllText(run.LogFile));

        // The publisher corrects card 1 and makes the pack again: version 2, checked as served.
        File.Copy(Path.Combine(RepositoryContent.Folder, "bucket", "Deutsch", "5.png"), Path.Combine(sources, "1.png"), overwrite: true);
        // Only 1.png has changed among the sources, yet making the pack again must raise its
        // version from 1 to 2, because the next run waits for that number in the log.
        Assert.True(PackMaker.Run(sources, bucket, "Suomi", said, said) == 0, said.ToString());
        Assert.True(Check(pack, said) == 0, said.ToString());
        // Taken after the check, whose own requests are in the log too; counted any earlier, they
        // would pass for downloads of the second run.
        var before = nginx.AccessLog.Length;

        (exit, output) = run.Run(new WindowSteps()
            .UntilLog("pack version 2 in place: 1.png", 30)
            .UntilLogCount("download run ended: ", 1, 30)
            .Click("Whale")
            .UntilLog("scene loaded: ARScene", 60)
            .UntilLog("tracker started", 60)
            .Click("Warning1OK").Click("Warning2OK")
            .LookAtPage("a-1", 0.55, 30)
            .UntilStatus("a-1", "tracked", 30)
            .UntilLog("packs/Suomi/1.ogg", 20)
            .Wait(1.5)
            .Screenshot(corrected), server);

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Equal(File.ReadAllBytes(Path.Combine(bucket, "Suomi", "1.png")), File.ReadAllBytes(Path.Combine(data, "1.png")));
        // The manifest kept on disk must have moved to version 2 along with the picture, not just
        // the log line.
        Assert.Equal(2, PackManifest.Parse(File.ReadAllBytes(Path.Combine(data, PackManifest.FileName))).Version);
        var second = nginx.AccessLog.Skip(before).ToList();
        // Only the changed card was fetched again; the unchanged sign-video manifest was a 304.
        Assert.Single(second, l => l.Contains("GET /pelko/bucket/Suomi/", StringComparison.Ordinal) && !l.Contains("manifest.json", StringComparison.Ordinal));
        // Together with the single match above, this shows that the one file fetched was 1.png.
        // The space after the name ends the path in the request line.
        Assert.Contains(second, l => l.Contains("GET /pelko/bucket/Suomi/1.png ", StringComparison.Ordinal));
        // The status follows the closing quote of the request, so matching the quote as well keeps
        // a 304 elsewhere in the line from counting.
        Assert.Contains(second, l => l.Contains("GET /pelko/bucket/manifest.json ", StringComparison.Ordinal) && l.Contains("\" 304 ", StringComparison.Ordinal));
    }
}
