using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Tracking;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// The notice, in the reader's language, that the virtual desk stands in for a camera that failed: shown for
/// <see cref="Seconds"/> above the caption bar. Threads: main thread only.
/// </summary>
internal sealed class StandInNotice
{
    /// <summary>How long the reader sees the notice.</summary>
    public const double Seconds = 8;

    private SceneObject? _notice;
    private double _until;

    public void Show(World world)
    {
        var notice = world.CreateObject("Camera notice");
        notice.AddComponent<Canvas>().sortOrder = 100;
        var panel = world.CreateObject("Panel", notice.Transform);
        var place = panel.AddComponent<UIRect>();
        // Above the caption bar at the bottom: the top edge holds the scene's tracking tip, which would show through.
        (place.anchorMin, place.anchorMax, place.pivot) = (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        (place.position, place.size) = (new Vector2(0, -150), new Vector2(760, 120));
        var back = panel.AddComponent<UIImage>();
        (back.color, back.raycastTarget) = (new Engine.Assets.Color(0.1f, 0.08f, 0.06f, 0.85f), false);
        var text = world.CreateObject("Text", panel.Transform).AddComponent<TextLabel>();
        (text.text, text.fontSize, text.color) = (TrackerTexts.CameraUnavailable(LanguageData.CurrentLanguageCode), 30, Engine.Assets.Color.White);
        _notice = notice;
        _until = world.Time.SinceStart + Seconds;
    }

    /// <summary>Takes the notice away once its time is up.</summary>
    public void BeforeFrame(World world)
    {
        if (_notice is null || world.Time.SinceStart < _until) return;
        world.Destroy(_notice);
        _notice = null;
    }
}
