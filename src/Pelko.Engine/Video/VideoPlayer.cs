using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.UI;

namespace Pelko.Engine.Video;

/// <summary>
/// Plays a video file into <see cref="Frame"/>, which it shows on the renderer or image it targets. The host
/// decodes and reports the end of the clip (<see cref="NotifyEnded"/>, on the main thread); a looping player
/// starts again by itself.
/// </summary>
public sealed class VideoPlayer : Component
{
    public string url = "";
    public bool isLooping;
    public bool playOnStart;
    public MeshRenderer? targetRenderer;
    public UIImage? targetImage;

    /// <summary>Raised on the main thread when the clip reaches its end.</summary>
    public event Action<VideoPlayer>? EndReached;

    /// <summary>Raised on the main thread, with the reason, when the clip cannot be played: missing, unreadable, not a video.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    public string Url { get => url; set => url = value ?? ""; }

    public bool IsLooping { get => isLooping; set => isLooping = value; }

    public bool IsPlaying { get; private set; }

    /// <summary>Counts plays, so the host knows when to (re)open the file.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The current picture, filled by the host.</summary>
    public Texture Frame { get; } = new() { Name = "video frame" };

    /// <summary>Seconds into the clip, as the host reports it.</summary>
    public double PlaybackTime { get; set; }

    /// <summary>
    /// Whether the last failure was the file's own (not a video, no picture in it), so a fresh copy would play; false
    /// when the file is missing or nothing on the machine can play it.
    /// </summary>
    public bool FileDamaged { get; private set; }

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        PlayCount++;
        PlaybackTime = 0;
        FileDamaged = false;
        if (targetRenderer is not null) targetRenderer.texture = Frame;
        if (targetImage is not null) targetImage.texture = Frame;
    }

    public void Stop()
    {
        IsPlaying = false;
        PlaybackTime = 0;
    }

    /// <summary>The clip has played out. Called by the host, or by tests in place of it.</summary>
    public void NotifyEnded()
    {
        if (!IsPlaying) return;
        if (isLooping)
        {
            PlayCount++;
            PlaybackTime = 0;
        }
        else IsPlaying = false;
        EndReached?.Invoke(this);
    }

    /// <summary>The clip cannot be played; the player stops. Called by the host, or by tests in place of it.</summary>
    public void NotifyFailed(string problem, bool fileDamaged = false)
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        PlaybackTime = 0;
        FileDamaged = fileDamaged;
        ErrorReceived?.Invoke(this, problem);
    }

    protected override void OnStart()
    {
        if (playOnStart) Play();
    }

    protected override void OnDisable() => Stop();
}
