/*
 * Makes a pack from a generated source folder, then damages the pack or its sources and checks the
 * exit codes and messages of PackMaker and PackChecker. Sources fills the src folder,
 * PackMaker.Run writes out/Suomi from it, and a test then reads that folder back or breaks one
 * file before calling Check. The writers _out and _err gather the text of all these runs within a
 * test, so an assertion on them sees the make's words as well as the check's. The tests need
 * ffmpeg on the machine and the pictures in RepositoryContent.Folder.
 */
using System.Diagnostics;
using Pelko.Book;
using Pelko.Desktop.Packs;
using Pelko.Startup;
using Pelko.Testing;

namespace Pelko.Desktop.Tests.Packs;

/// <summary>pack make and pack check on real files: recordings converted by ffmpeg, cards fitted, faults named.</summary>
public sealed class PackToolTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A publisher's folder: the shipped Deutsch cards (one of them a photo too tall for a card) and a recording of each kind.</summary>
    private string Sources()
    {
        var source = _folder["src"];
        Directory.CreateDirectory(source);
        for (var n = 1; n <= 10; n++)
        {
            File.Copy(Path.Combine(RepositoryContent.Folder, "bucket", "Deutsch", $"{n}.png"), Path.Combine(source, $"{n}.png"));
            // Spreads four formats over ten recordings: 4 and 8 are WAV, 1, 5 and 9 FLAC, 2, 6 and
            // 10 MP3, 3 and 7 Ogg. Other tests copy 4.wav by name, so number 4 has to stay a WAV.
            var ending = (n % 4) switch { 0 => "wav", 1 => "flac", 2 => "mp3", _ => "ogg" };
            // Each recording has its own tone, from 240 Hz for number 1 to 600 Hz for number 10.
            Ffmpeg("-f", "lavfi", "-i", $"sine=frequency={200 + 40 * n}:duration=1", "-ar", "44100", "-ac", "2", Path.Combine(source, $"{n}.{ending}"));
        }
        File.WriteAllText(Path.Combine(source, "4.txt"), "Pelko sank tief hinab ins Meer.\nRunter, runter, runter.\n");
        // The PNG from the loop goes first, so that picture 3 comes from the JPEG alone; the make
        // test checks the size it is fitted to.
        File.Delete(Path.Combine(source, "3.png"));
        File.Copy(Path.Combine(RepositoryContent.Folder, "print", "pages", "a-1.jpg"), Path.Combine(source, "3.jpg"));
        return source;
    }

    private static void Ffmpeg(params string[] arguments)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        // The -y lets ffmpeg write over an existing file, which the case of the too wide card
        // needs for 9.png.
        foreach (var a in (string[])["-nostdin", "-v", "error", "-y", .. arguments]) start.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(start)!;
        // Read to the end before waiting: if nobody emptied the pipe, an ffmpeg with much to say
        // would block on it and never exit.
        var errors = ffmpeg.StandardError.ReadToEnd();
        ffmpeg.WaitForExit();
        Assert.True(ffmpeg.ExitCode == 0, errors);
    }

    /// <summary>
    /// Blocks on the asynchronous check so that synchronous tests can use it; the result is the
    /// exit code, 0 for a good pack and 1 for one with faults.
    /// </summary>
    private int Check(string where) => PackChecker.RunAsync(where, "Suomi", null, _out, _err).GetAwaiter().GetResult();

    private PackManifest Manifest(string pack) => PackManifest.Parse(File.ReadAllBytes(Path.Combine(pack, PackManifest.FileName)));

    [Fact]
    public void MakeBuildsAPackThatPassesCheckAndAChangedSourceRaisesItsVersion()
    {
        var source = Sources();
        var pack = _folder["out/Suomi"];

        Assert.Equal(0, PackMaker.Run(source, _folder["out"], "Suomi", _out, _err));

        Assert.Equal("", _err.ToString());
        // The folder must hold exactly the language's own files, the one caption and the manifest.
        // Both sides are sorted ordinally because GetFiles promises no order.
        Assert.Equal(new RemoteLanguage("Suomi", "png", "").PackFiles.Append("4.txt").Append(PackManifest.FileName).Order(StringComparer.Ordinal),
            Directory.GetFiles(pack).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(0, Check(pack));
        Assert.Equal(1, Manifest(pack).Version);
        Assert.True(Manifest(pack).Files.ContainsKey("4.txt"));
        // Every recording, whatever it was, is Ogg Vorbis at one rate and layout: the app's decoder reads each.
        Assert.All(Enumerable.Range(1, 10), n => Assert.Null(PackAudio.Problem(Path.Combine(pack, $"{n}.ogg"))));
        var card = Pelko.Content.Files.PictureFile.Read(Path.Combine(pack, "3.png"), out _)!;
        Assert.Equal((1024, 568), (card.Width, card.Height));

        // A second make from untouched sources must keep version 1; only the changed card 4 below
        // raises it to 2.
        Assert.Equal(0, PackMaker.Run(source, _folder["out"], "Suomi", _out, _err));
        Assert.Equal(1, Manifest(pack).Version);
        File.Copy(Path.Combine(RepositoryContent.Folder, "bucket", "Deutsch", "5.png"), Path.Combine(source, "4.png"), overwrite: true);
        Assert.Equal(0, PackMaker.Run(source, _folder["out"], "Suomi", _out, _err));
        Assert.Equal(2, Manifest(pack).Version);
        // Source 4 now has the same bytes as source 5, so the manifest's entry for 4.png must
        // equal one computed from the pack's 5.png. That shows the new picture was taken in, not
        // just the version raised.
        Assert.Equal(PackManifest.EntryOf(Path.Combine(pack, "5.png")), Manifest(pack).Files["4.png"]);
    }

    [Fact]
    public void MakeNamesWhatIsMissingOrTwiceAndMakesNothing()
    {
        var source = Sources();
        File.Delete(Path.Combine(source, "7.png"));
        // The number comes from the file name, so 4.mp3 beside 4.wav gives recording 4 twice.
        // Together with the deleted card this makes two faults, and one run must name both.
        File.Copy(Path.Combine(source, "4.wav"), Path.Combine(source, "4.mp3"));

        Assert.Equal(1, PackMaker.Run(source, _folder["out"], "Suomi", _out, _err));

        Assert.Contains("fault: text picture 7 missing", _err.ToString());
        Assert.Contains("fault: recording 4 given twice: ", _err.ToString());
        Assert.False(Directory.Exists(_folder["out/Suomi"]));
    }

    [Theory]
    [InlineData("a WAV named .ogg", "4.ogg: it is not Ogg Vorbis: it is a WAV file")]
    [InlineData("a missing card", "6.png: missing")]
    [InlineData("a card cut short", "7.png: PNG ends inside a chunk")]
    [InlineData("a replaced card", "9.png: it is ")]
    [InlineData("a card too wide", "9.png: 1024×100 is wider than a card")]
    [InlineData("a caption not UTF-8", "4.txt: it is not UTF-8 text")]
    public async Task CheckNamesEachFaultLocallyAndServedAndExitsNonZero(string fault, string line)
    {
        var pack = _folder["out/Suomi"];
        Assert.Equal(0, PackMaker.Run(Sources(), _folder["out"], "Suomi", _out, _err));
        var file = (string name) => Path.Combine(pack, name);
        switch (fault)
        {
            case "a WAV named .ogg": File.Copy(Path.Combine(_folder["src"], "4.wav"), file("4.ogg"), overwrite: true); break;
            case "a missing card": File.Delete(file("6.png")); break;
            // The first 3000 bytes keep the PNG's signature and header, so the file still starts
            // as a PNG and breaks off later.
            case "a card cut short": File.WriteAllBytes(file("7.png"), File.ReadAllBytes(file("7.png"))[..3000]); break;
            // Card 8 is a picture the make accepted; it is wrong only under number 9, whose
            // manifest entry was made from another card.
            case "a replaced card": File.Copy(file("8.png"), file("9.png"), overwrite: true); break;
            // 0x50 is the letter P; 0xC3 opens a two-byte UTF-8 sequence, which 0x28 cannot
            // continue.
            case "a caption not UTF-8": File.WriteAllBytes(file("4.txt"), [0x50, 0xC3, 0x28]); break;
            // The case "a card too wide" lands here: card 1 is squeezed to 1024×100 and written
            // over 9.png.
            default: Ffmpeg("-i", file("1.png"), "-vf", "scale=1024:100", file("9.png")); break;
        }

        Assert.Equal(1, Check(pack));
        Assert.Contains("fault: " + line, _out.ToString());

        await using var server = new LoopbackServer();
        // The damaged folder is served as it stands. A deleted card gets no reply registered, so
        // over HTTP it shows up as a failed download instead of a missing file.
        foreach (var served in Directory.GetFiles(pack)) server.Reply("/Suomi/" + Path.GetFileName(served), LoopbackReply.Ok(File.ReadAllBytes(served)));
        // A writer of its own, since _out already holds the local check's faults and would satisfy
        // the assertion by itself.
        var said = new StringWriter();
        Assert.Equal(1, await PackChecker.RunAsync(server.BaseUrl + "/Suomi", null, null, said, _err));
        Assert.Contains(fault == "a missing card" ? "6.png: Download of " : line, said.ToString());
    }

    /// <summary>A manifest that could not be read ended the check with a stack trace; one that was a folder passed as a pack without one.</summary>
    [Theory]
    [InlineData("a folder in place of a card", "5.png: is a folder, not a file")]
    [InlineData("a folder in place of the manifest", "manifest.json: is a folder, not a file")]
    [InlineData("a manifest that cannot be read", "manifest.json: cannot be read: ")]
    public void CheckNamesAFileThatIsNoFileOrCannotBeReadAsAFault(string fault, string line)
    {
        var pack = _folder["out/Suomi"];
        Assert.Equal(0, PackMaker.Run(Sources(), _folder["out"], "Suomi", _out, _err));
        var file = fault == "a folder in place of a card" ? Path.Combine(pack, "5.png") : Path.Combine(pack, "manifest.json");
        // The real file has to go first: neither a folder nor a link can be created at a path that
        // is taken.
        File.Delete(file);
        if (fault == "a manifest that cannot be read") File.CreateSymbolicLink(file, "/proc/self/mem"); // reading it fails with an I/O error, whoever runs the test
        else Directory.CreateDirectory(file);

        Assert.Equal(1, Check(pack));
        Assert.Contains("fault: " + line, _out.ToString());
    }
}
