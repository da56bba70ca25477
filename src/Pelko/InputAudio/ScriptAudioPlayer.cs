using System.Numerics;
using Pelko.Engine.Core;
using Pelko.InputAudio;
using Pelko.Languages;
using Pelko.Reading;

namespace Base;

/// <summary>
/// The narration trigger of a story scene (a speaker beside the pages): a touch shows the touch ripple where it
/// landed and replays the narration of the scene the book controller shows at present, in this trigger's own
/// language, from its first clip. Only the first frame of a touch acts. Main thread, inside the touch dispatch.
/// </summary>
public sealed class ScriptAudioPlayer : Component, Touchable
{
    private static readonly SceneLookup<BookController> _bookController = new("BookController");

    public LanguageCode languageCode;

    /// <summary>
    /// The book controller shared by every trigger: the one last found, while it lives. Triggers look it up again by
    /// the object name "BookController" when it is absent or of another world.
    /// </summary>
    public static BookController? BookController => _bookController.Last;

    public bool IsSameLanguage(LanguageCode languageInput) => languageCode == languageInput;

    public void onTouchBegan(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
        if (FindBookController() is not { } book) return;
        book.ShowClickEffect(Transform, hittingPoint);
        PlayVoices();
    }

    /// <summary>Replays the current scene's narration in this trigger's language; nothing while no scene is current.</summary>
    public void PlayVoices() => FindBookController()?.GetSceneController()?.PlayVoice(languageCode);

    /// <summary>The shared reference when it belongs to this world (a scene entered again gets a fresh one).</summary>
    private BookController? FindBookController() => _bookController.Get(World);
}
