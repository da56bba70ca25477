/*
 * Runs DesktopShareTargets against small shell scripts that stand in for the desktop's programs.
 * Install puts a script into _bin that records its arguments in _root, Targets builds the object
 * under test with an environment made up for the case, and ArgumentsOf waits for the record and
 * reads it. A started program may still be running when Run returns, so results are polled for
 * instead of read at once. Records stay until deleted, so a test that starts the same program
 * again removes the old one first.
 */
using Pelko.Desktop.Platform;
using Pelko.Engine.Core;
using Pelko.Platform;

namespace Pelko.Desktop.Tests.Platform;

/// <summary>The desktop's share choices with stand-in programs on a PATH of their own, which write down what they were given.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DesktopShareTargetsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pelko-share-").FullName;
    private readonly Log _log = new(() => 0);
    private readonly string _bin;
    private readonly string _photo;

    public DesktopShareTargetsTests()
    {
        _bin = Directory.CreateDirectory(Path.Combine(_root, "bin")).FullName;
        // A name a shell would split and run pieces of; it must reach the programs as one argument.
        var cache = Directory.CreateDirectory(Path.Combine(_root, "cache $(touch pwned); x")).FullName;
        _photo = Path.Combine(cache, "Pelko.png");
        // Seven bytes that begin like a PNG: enough to compare copies with, though no picture
        // could be decoded from them.
        File.WriteAllBytes(_photo, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The script writes each argument on a line of its own. It fills a .part file and renames it
    /// at the end, so a reader never finds a half-written .args file. Standard input is saved
    /// before that, so once .args exists the .in file is complete too.
    /// </summary>
    private void Install(string name, bool readsInput = false)
    {
        var script = Path.Combine(_bin, name);
        var record = Path.Combine(_root, name);
        File.WriteAllText(script, $"#!/bin/sh\n{(readsInput ? $"cat > '{record}.in'\n" : "")}printf '%s\\n' \"$@\" > '{record}.part' && mv '{record}.part' '{record}.args'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private DesktopShareTargets Targets(string? display = null, string? wayland = null)
    {
        var environment = new Dictionary<string, string?> { ["PATH"] = "relative/bin:" + _bin, ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        string? Env(string name) => environment.GetValueOrDefault(name);
        // The album lies under _root, so saved copies go when Dispose deletes the folder.
        return new DesktopShareTargets(new ExternalPrograms(Env, _log), new PhotoAlbum(Path.Combine(_root, "Pictures")), TimeProvider.System, Env);
    }

    /// <summary>
    /// Waits up to 20 seconds for the record. If it never comes, ReadAllLines throws and the test
    /// fails there.
    /// </summary>
    private string[] ArgumentsOf(string program)
    {
        var record = Path.Combine(_root, program + ".args");
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(record) && DateTime.UtcNow < deadline) Thread.Sleep(10);
        return File.ReadAllLines(record);
    }

    /// <summary>
    /// GetValues returns the choices in the order of their values, so the lists the tests expect
    /// must be in that order too.
    /// </summary>
    private ShareChoice[] Offered(DesktopShareTargets targets) => Enum.GetValues<ShareChoice>().Where(targets.IsAvailable).ToArray();

    [Fact]
    public void Missing_programs_hide_their_choices()
    {
        Assert.Equal([ShareChoice.SaveCopy], Offered(Targets(display: ":0")));

        Install("xdg-open");
        Install("xclip");
        Install("wl-copy");
        // A clipboard tool counts only with the display it serves.
        Assert.Equal([ShareChoice.Open, ShareChoice.ShowFolder, ShareChoice.SaveCopy], Offered(Targets()));
        Assert.Equal([ShareChoice.Open, ShareChoice.ShowFolder, ShareChoice.SaveCopy, ShareChoice.Copy], Offered(Targets(display: ":0")));

        Install("xdg-email");
        // DISPLAY is unset here, so Copy can only come from wl-copy; xdg-email adds the last
        // choice.
        Assert.Equal(Enum.GetValues<ShareChoice>(), Offered(Targets(wayland: "wayland-0")));
    }

    [Fact]
    public void A_file_that_is_not_executable_is_not_a_program()
    {
        // WriteAllText creates the file without the execute bit, which Install would have set.
        File.WriteAllText(Path.Combine(_bin, "xdg-open"), "#!/bin/sh\n");
        Assert.False(Targets().IsAvailable(ShareChoice.Open));
    }

    [Fact]
    public void Programs_get_the_photo_and_the_mail_text_as_single_arguments_never_through_a_shell()
    {
        Install("xdg-open");
        Install("xdg-email");
        var targets = Targets();
        var request = new ShareRequest(_photo, "Pelko AR", "24/12/2026; rm -rf ~");

        Assert.True(targets.Run(ShareChoice.Open, request, out _));
        Assert.Equal([_photo], ArgumentsOf("xdg-open"));
        Assert.True(targets.Run(ShareChoice.Email, request, out _));
        // The record has one line per argument, so a body split at its spaces or semicolon would
        // make the arrays differ.
        Assert.Equal(["--subject", "Pelko AR", "--body", "24/12/2026; rm -rf ~", "--attach", _photo], ArgumentsOf("xdg-email"));
        Assert.Empty(Directory.GetFiles(_root, "pwned", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData(":0", null, "xclip")]
    [InlineData(":0", "wayland-0", "wl-copy")]
    public void The_clipboard_gets_the_picture_as_a_png(string display, string? wayland, string program)
    {
        // Both tools are installed in each case, so the environment alone decides: with both
        // displays set, wl-copy must win.
        Install("xclip");
        Install("wl-copy", readsInput: true);
        Assert.True(Targets(display, wayland).Run(ShareChoice.Copy, new ShareRequest(_photo, "Pelko AR", ""), out var message));

        var arguments = ArgumentsOf(program);
        Assert.Contains("image/png", arguments);
        // The two tools take the picture differently: xclip is given the file's path, wl-copy the
        // bytes on standard input.
        if (program == "xclip") Assert.Equal(["-selection", "clipboard", "-target", "image/png", "-in", _photo], arguments);
        else Assert.Equal(File.ReadAllBytes(_photo), File.ReadAllBytes(Path.Combine(_root, "wl-copy.in")));
        Assert.Contains("clipboard", message);
    }

    [Fact]
    public void A_saved_copy_never_replaces_a_photo_and_a_vanished_photo_is_a_clear_failure()
    {
        var targets = Targets();
        var request = new ShareRequest(_photo, "Pelko AR", "");
        Assert.True(targets.Run(ShareChoice.SaveCopy, request, out var first));
        Assert.True(targets.Run(ShareChoice.SaveCopy, request, out var second));
        var album = Path.Combine(_root, "Pictures", "Pelko");
        // The same request saved twice must leave two files, each with the photo's bytes, and two
        // different messages.
        Assert.Equal(2, Directory.GetFiles(album).Length);
        Assert.All(Directory.GetFiles(album), f => Assert.Equal(File.ReadAllBytes(_photo), File.ReadAllBytes(f)));
        Assert.NotEqual(first, second);

        // With its source gone, the save must return false and a message instead of throwing.
        File.Delete(_photo);
        Assert.False(targets.Run(ShareChoice.SaveCopy, request, out var gone));
        Assert.Contains("no longer there", gone);
    }

    [Fact]
    public void Show_folder_opens_the_album_holding_the_photo_saved_once_per_share()
    {
        Install("xdg-open");
        var targets = Targets();
        var album = Path.Combine(_root, "Pictures", "Pelko");
        // Kept in a variable because the request itself marks the share: run twice it saves one
        // copy, while a new request with the same three values, further down, saves another.
        var request = new ShareRequest(_photo, "Pelko AR", "");

        Assert.True(targets.Run(ShareChoice.ShowFolder, request, out var shown));
        // The album, never the cache folder whose file the next photo replaces.
        Assert.Equal([album], ArgumentsOf("xdg-open"));
        var saved = Assert.Single(Directory.GetFiles(album));
        Assert.Equal(File.ReadAllBytes(_photo), File.ReadAllBytes(saved));
        Assert.Contains(Path.GetFileName(saved), shown);

        // Without this, ArgumentsOf would find the first run's record and pass even if the second
        // run started nothing.
        File.Delete(Path.Combine(_root, "xdg-open.args"));
        Assert.True(targets.Run(ShareChoice.ShowFolder, request, out _));
        Assert.Equal([album], ArgumentsOf("xdg-open"));
        Assert.Single(Directory.GetFiles(album));

        // The next photo is another share: its own copy.
        File.Delete(Path.Combine(_root, "xdg-open.args"));
        Assert.True(targets.Run(ShareChoice.ShowFolder, new ShareRequest(_photo, "Pelko AR", ""), out _));
        Assert.Equal([album], ArgumentsOf("xdg-open"));
        Assert.Equal(2, Directory.GetFiles(album).Length);
    }

    [Fact]
    public void A_program_that_fails_is_one_error_line()
    {
        File.WriteAllText(Path.Combine(_bin, "xdg-open"), "#!/bin/sh\necho 'no viewer for image/png' >&2\nexit 4\n");
        File.SetUnixFileMode(Path.Combine(_bin, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Run answers true because the program did start; its failure comes later and shows only
        // in the log, hence the wait below.
        Assert.True(Targets().Run(ShareChoice.Open, new ShareRequest(_photo, "Pelko AR", ""), out _));

        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!_log.Lines.Any() && DateTime.UtcNow < deadline) Thread.Sleep(10);
        var line = Assert.Single(_log.Lines);
        // The one line joins the program's name, its exit code and what it wrote to standard
        // error, without the trailing line break.
        Assert.Equal((LogLevel.Error, "xdg-open exited with code 4: no viewer for image/png"), (line.Level, line.Text));
    }
}
