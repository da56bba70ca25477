using Base;
using Pelko.Engine.Core;
using Pelko.Engine.UI;

namespace Pelko.Languages;

/// <summary>Shows one of the UI sentences in the current language on the label beside it, each time it is shown.</summary>
public sealed class SentenceLabel : Component
{
    public LanguageGetter.Sentence sentence;

    protected override void OnEnable()
    {
        if (GetComponent<TextLabel>() is { } label) label.Text = LanguageGetter.GetLanguage(sentence);
    }
}
