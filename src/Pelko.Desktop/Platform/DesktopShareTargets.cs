using Pelko.Platform;
using Pelko.Reading;

namespace Pelko.Desktop.Platform;

/// <summary>
/// What a Linux desktop can do with a shared photo: open it in the image viewer (<c>xdg-open</c>), keep a copy in the
/// pictures folder's "Pelko" album, show that album (<c>xdg-open</c>; the photo is saved there first unless this
/// share already saved it, since the shared file itself is replaced by the next photo), write a mail with it attached
/// (<c>xdg-email</c>), and put it on the clipboard (<c>wl-copy</c> under Wayland, <c>xclip</c> under X). The programs
/// are looked for once, when this is made; a choice whose program is missing is not available.
/// </summary>
public sealed class DesktopShareTargets : IShareTargets
{
    private readonly ExternalPrograms _programs;
    private readonly PhotoAlbum _albums;
    private readonly TimeProvider _clock;
    private readonly string? _opener;
    private readonly string? _mailer;
    private readonly (string Program, string[] Arguments, bool FileOnInput)? _clipboard;

    // The album copy made for the share shown, so showing the album after saving it adds no second copy.
    private (ShareRequest Request, string Path)? _saved;

    public DesktopShareTargets(ExternalPrograms programs, PhotoAlbum albums, TimeProvider clock, Func<string, string?> environment)
    {
        _programs = programs;
        _albums = albums;
        _clock = clock;
        _opener = programs.Find("xdg-open");
        _mailer = programs.Find("xdg-email");
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) && programs.Find("wl-copy") is { } wlCopy)
            _clipboard = (wlCopy, ["--type", "image/png"], true);
        else if (!string.IsNullOrEmpty(environment("DISPLAY")) && programs.Find("xclip") is { } xclip)
            _clipboard = (xclip, ["-selection", "clipboard", "-target", "image/png", "-in"], false);
    }

    public bool IsAvailable(ShareChoice choice) => choice switch
    {
        ShareChoice.Open or ShareChoice.ShowFolder => _opener is not null,
        ShareChoice.SaveCopy => true,
        ShareChoice.Email => _mailer is not null,
        ShareChoice.Copy => _clipboard is not null,
        _ => false,
    };

    public bool Run(ShareChoice choice, ShareRequest request, out string message)
    {
        // A full path starts with '/', so a program can never take it for one of its options.
        var file = Path.GetFullPath(request.FilePath);
        if (!File.Exists(file))
        {
            message = $"the photo {file} is no longer there";
            return false;
        }
        switch (choice)
        {
            case ShareChoice.Open when _opener is not null:
                return Launch(_opener, [file], null, $"opened {file}", out message);
            case ShareChoice.ShowFolder when _opener is not null:
                if (!SavedCopy(request, file, out var saved, out message)) return false;
                var album = Path.GetDirectoryName(saved)!;
                return Launch(_opener, [album], null, $"showed {album}, where the photo is {Path.GetFileName(saved)}", out message);
            case ShareChoice.SaveCopy:
                return SaveCopy(request, file, out message);
            case ShareChoice.Email when _mailer is not null:
                return Launch(_mailer, ["--subject", request.Subject, "--body", request.Text, "--attach", file], null, $"mail with {file} started", out message);
            case ShareChoice.Copy when _clipboard is { } clipboard:
                return CopyToClipboard(clipboard, file, out message);
            default:
                message = $"{choice} is not available on this desktop";
                return false;
        }
    }

    /// <summary>The album copy of this share's photo: the one already saved, or a new one.</summary>
    private bool SavedCopy(ShareRequest request, string file, out string path, out string message)
    {
        if (_saved is { } saved && ReferenceEquals(saved.Request, request) && File.Exists(saved.Path))
        {
            (path, message) = (saved.Path, "");
            return true;
        }
        var done = SaveCopy(request, file, out message);
        path = done ? _saved!.Value.Path : "";
        return done;
    }

    private bool SaveCopy(ShareRequest request, string file, out string message)
    {
        try
        {
            var name = PhotoFileName.For(_clock.GetLocalNow().DateTime);
            var path = _albums.SaveNew(PhotoCapture.Album, name, File.ReadAllBytes(file));
            _saved = (request, path);
            message = $"saved a copy as {path}";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"no copy saved in {_albums.FolderOf(PhotoCapture.Album)}: {e.Message}";
            return false;
        }
    }

    private bool CopyToClipboard((string Program, string[] Arguments, bool FileOnInput) clipboard, string file, out string message)
    {
        byte[]? input = null;
        if (clipboard.FileOnInput)
        {
            try { input = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                message = $"the photo {file} cannot be read: {e.Message}";
                return false;
            }
        }
        string[] arguments = clipboard.FileOnInput ? clipboard.Arguments : [.. clipboard.Arguments, file];
        return Launch(clipboard.Program, arguments, input, $"copied {file} to the clipboard", out message);
    }

    private bool Launch(string program, string[] arguments, byte[]? input, string done, out string message)
    {
        if (!_programs.Start(program, arguments, input, out message)) return false;
        message = done;
        return true;
    }
}
