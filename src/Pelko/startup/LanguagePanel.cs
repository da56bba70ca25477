using Pelko.Engine.Core;
using Pelko.Engine.UI;

namespace Pelko.Startup;

/// <summary>One language panel of the language menu: shows a language's name and chooses it when clicked.</summary>
public sealed class LanguagePanel : Component
{
    public TextLabel? languageText;
    public IntroController? _introController;

    public void SetPanel(string panelLanguage, IntroController introController)
    {
        if (languageText is not null) languageText.Text = panelLanguage;
        _introController = introController;
    }

    /// <summary>Bound to the panel's button.</summary>
    public void OnClick()
    {
        if (_introController is null || _introController.IsDestroyed || languageText is null) return;
        _introController.SetLanguage(languageText.Text);
    }
}
