using System.Globalization;
using Pelko.Engine.Core;
using Pelko.Engine.Scheduling;
using Pelko.Languages;

namespace Pelko.Reading;

/// <summary>
/// Beside the book controller: when a scene's narration has played to its end while that scene is still current,
/// records the scene as cleared in the progress store, with the scene after it as the one to open next.
/// </summary>
public sealed class ProgressRecorder : Component
{
    private SceneController? _narrated;
    private ScheduledCall? _narrationEnd;

    /// <summary>A scene's narration has just started and lasts <paramref name="seconds"/>; a later start replaces it.</summary>
    public void NarrationStarted(SceneController scene, float seconds)
    {
        _narrated = scene;
        _narrationEnd?.Cancel();
        _narrationEnd = Schedule(NarrationEnded, seconds);
    }

    private void NarrationEnded()
    {
        if (_narrated is not { } scene || GetComponent<BookController>()?.GetSceneController() != scene) return;
        if (World.Active<DataController>().FirstOrDefault() is not { } store) return;
        var number = scene.sceneNumber;
        store.SetPageCleared(number, Math.Min(number + 1, 10));
        Log.Info("scene " + number.ToString(CultureInfo.InvariantCulture) + " cleared");
    }
}
