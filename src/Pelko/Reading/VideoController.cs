using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Video;
using Pelko.Languages;
using Pelko.Platform;
using Pelko.Startup;

namespace Pelko.Reading;

/// <summary>
/// The sign-language video beside the page: plays a named video from the data folder unless it already plays, and
/// after video "9" the closing video "a". A video that is missing, or that the player cannot play, hides the video
/// object with one line; the reading goes on. A video that is itself damaged (cut short on the disk, or a web page
/// stored in its place) is set aside as "N.mp4.bad", so the next sign-video run fetches it anew, and the caption bar
/// tells the reader how.
/// </summary>
public sealed class VideoController : Component
{
    private VideoPlayer? _videoPlayer;

    public MeshRenderer? videoRenderer;

    public bool isLast;

    private string? _videoPlaying;

    public VideoPlayer? VideoPlayer
    {
        get
        {
            if (_videoPlayer is not null) return _videoPlayer;
            _videoPlayer = GetComponent<VideoPlayer>();
            if (_videoPlayer is not null)
            {
                _videoPlayer.EndReached += EndReached;
                _videoPlayer.ErrorReceived += ErrorReceived;
            }
            if (videoRenderer is not null) videoRenderer.layer = "Video";
            return _videoPlayer;
        }
    }

    public void LoadVideo(string videoName)
    {
        if (VideoPlayer is not { } player) return;
        if (player.IsPlaying && _videoPlaying == videoName) return;
        _videoPlaying = videoName;
        var folder = World.Services.Get<IAppFolders>()?.DataFolder ?? "";
        player.Url = folder + "/" + videoName + ".mp4";
        isLast = videoName == "9";
        if (!File.Exists(player.Url))
        {
            Log.Error($"sign video {player.Url} is missing: the signer is hidden");
            SceneObject.SetActive(false);
            return;
        }
        player.Play();
    }

    private const float DamagedNoticeSeconds = 10;

    // The player has logged the reason.
    private void ErrorReceived(VideoPlayer player, string problem)
    {
        SceneObject.SetActive(false);
        if (!player.FileDamaged || !File.Exists(player.Url)) return;
        try
        {
            var moved = SetAside.Move(player.Url);
            Log.Error($"sign video {player.Url} set aside as {Path.GetFileName(moved)}: touching the whale again downloads it anew");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"sign video {player.Url} is damaged and cannot be set aside: {e.Message}");
        }
        var notice = StartMessages.Get(StartMessage.SignVideoSetAside, LanguageData.CurrentLanguageCode);
        foreach (var captions in World.Active<Captions>()) captions.Notify(notice, DamagedNoticeSeconds);
    }

    private void EndReached(VideoPlayer player)
    {
        if (isLast) LoadVideo("a");
    }
}
