using System.Collections;
using Pelko.Engine.Animation;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Scheduling;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Platform;
using Pelko.Startup;

namespace Pelko.Reading;

/// <summary>
/// The photo button of the reading scene: captures the whole frame at the end of the frame it was pressed in,
/// then shows a flash and hands the picture to the gallery's "Pelko" album. A short notice then says where the
/// photo went, or that it could not be stored; the reading goes on either way. Main thread.
/// </summary>
public sealed class PhotoCapture : Component
{
    public const string Album = "Pelko";
    public const float FlashSeconds = 1.5f;
    public const float NoticeSeconds = 4f;

    /// <summary>The flash overlay; a timeline on it is played from its start each time it is shown.</summary>
    public SceneObject? screenshotFlash;

    /// <summary>Shown for a few seconds when a photo could not be stored; localised labels in it follow the reader's language.</summary>
    public SceneObject? saveFailedNotice;

    /// <summary>Shown for a few seconds when a photo is stored, saying where (<see cref="savedText"/>).</summary>
    public SceneObject? savedNotice;

    public TextLabel? savedText;

    /// <summary>The tracking tip, which stands where the notices do: folded while one shows.</summary>
    private readonly SceneLookup<TrackingTip> _tip = new("Tracking");

    private bool _isTaking;
    private ScheduledCall? _flashOff;
    private ScheduledCall? _noticeHiding;
    private ScheduledCall? _savedHiding;

    public bool IsTaking => _isTaking;

    public void TakeScreenshot()
    {
        if (_isTaking) return;
        _isTaking = true;
        // A flash still showing from the photo before is put out now, so this frame is drawn without it.
        _flashOff?.Cancel();
        DisableFlash();
        if (StartRoutine(TakeScreenshotAndSave()).IsFinished) _isTaking = false;
    }

    private IEnumerator TakeScreenshotAndSave()
    {
        try
        {
            yield return Wait.EndOfFrame;
            if (World.FrameCapture is not { } frameCapture)
            {
                Log.Error("photo not taken: this window cannot read back its picture");
                ShowNotice();
                yield break;
            }
            // Captured before the flash is shown, so the flash is never in the photo.
            var image = frameCapture.Capture();
            ShowFlash();
            _flashOff = Schedule(DisableFlash, FlashSeconds);
            var fileName = PhotoFileName.For(World.Services.Require<TimeProvider>().GetLocalNow().DateTime);
            if (World.Services.Get<IGallerySaver>() is not { } gallery)
            {
                Log.Error($"photo {fileName} not saved: no gallery on this device");
                ShowNotice();
                yield break;
            }
            var permission = gallery.SaveImage(image, Album, fileName, OnSaved);
            Log.Info("Permission result: " + permission);
        }
        finally
        {
            _isTaking = false;
        }
    }

    private void OnSaved(bool success, string path)
    {
        Log.Info($"Media save result: {(success ? "True" : "False")} {path}");
        if (IsDestroyed) return;
        if (!success) ShowNotice();
        else ShowSaved(path);
    }

    /// <summary>Where the photo went, its folder written from the home folder as "~/…" when it lies below it.</summary>
    private void ShowSaved(string path)
    {
        if (savedNotice.Alive() is not { } notice) return;
        var folder = Path.GetDirectoryName(path) ?? path;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && folder.StartsWith(home + "/", StringComparison.Ordinal)) folder = "~" + folder[home.Length..];
        if (savedText.Alive() is { } text) text.Text = StartMessages.Get(StartMessage.PhotoSaved, LanguageData.CurrentLanguageCode) + " " + folder;
        saveFailedNotice.Alive()?.SetActive(false);
        FoldTip();
        notice.SetActive(true);
        _savedHiding?.Cancel();
        _savedHiding = Schedule(HideSaved, NoticeSeconds);
    }

    private void HideSaved() => savedNotice.Alive()?.SetActive(false);

    private void ShowFlash()
    {
        if (screenshotFlash.Alive() is not { } flash) return;
        flash.SetActive(true);
        if (flash.GetComponent<TimelinePlayer>() is { } fade)
        {
            fade.Time = 0;
            fade.Play();
        }
    }

    private void DisableFlash() => screenshotFlash.Alive()?.SetActive(false);

    private void ShowNotice()
    {
        if (saveFailedNotice.Alive() is not { } notice) return;
        foreach (var label in notice.GetComponentsInChildren<LocalizedLabel>(includeInactive: true)) label.Apply(LanguageData.CurrentLanguageCode);
        FoldTip();
        notice.SetActive(true);
        _noticeHiding?.Cancel();
        _noticeHiding = Schedule(HideNotice, NoticeSeconds);
    }

    private void HideNotice() => saveFailedNotice.Alive()?.SetActive(false);

    private void FoldTip()
    {
        if (_tip.Get(World) is { IsUnfolded: true } tip) tip.Fold();
    }
}
