using Pelko.Engine.Core;

namespace Pelko.Startup;

/// <summary>The root of one row of the language menu: three panel slots.</summary>
public sealed class LanguagePanelHolder : Component
{
    public LanguagePanel[] panels = [];

    /// <summary>Shows <paramref name="language"/> in slot <paramref name="index"/>, or hides the slot when it is null.</summary>
    public void SetPanel(int index, string? language, IntroController introController)
    {
        var panel = panels[index];
        if (language is null)
        {
            panel.SceneObject.SetActive(false);
            return;
        }
        panel.SceneObject.SetActive(true);
        if (panel.languageText is not null) panel.languageText.Text = language;
        panel._introController = introController;
    }
}
