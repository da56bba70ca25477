namespace Pelko.Languages;

/// <summary>Per-scene texts and voice names of a language, kept for the content format; nothing reads it yet.</summary>
[Serializable]
public class SceneData
{
    public List<string> texts = [];
    public List<string> voices = [];
    private bool hasLocal;

    public bool HasLocal => hasLocal;
}
