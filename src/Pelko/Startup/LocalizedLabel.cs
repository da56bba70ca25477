using Pelko.Engine.Core;
using Pelko.Engine.UI;
using Pelko.Languages;

namespace Pelko.Startup;

/// <summary>
/// A start-scene label whose text the scene gives in Korean, English and Spanish; the intro controller sets it
/// with the other labels after each language choice, by the same rule as the sentence table.
/// </summary>
public sealed class LocalizedLabel : Component
{
    public string korean = "";
    public string english = "";
    public string spanish = "";

    public void Apply(LanguageCode languageCode)
    {
        if (GetComponent<TextLabel>() is not { } label) return;
        label.Text = languageCode switch
        {
            LanguageCode.Korean or LanguageCode.Sign => korean,
            LanguageCode.Spanish => spanish,
            _ => english,
        };
    }
}
