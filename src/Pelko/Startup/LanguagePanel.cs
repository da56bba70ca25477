using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.UI;

namespace Pelko.Startup;

/// <summary>One language panel of the language menu: shows a language's name and chooses it when clicked.</summary>
public sealed class LanguagePanel : Component
{
    public TextLabel? languageText;
    public IntroController? _introController;

    /// <summary>The panel's tint while its language is the one in use.</summary>
    public Color markedColor = new(1f, 0.84f, 0.35f);

    private Color? _plainColor;

    public void SetPanel(string panelLanguage, IntroController introController)
    {
        if (languageText is not null) languageText.Text = panelLanguage;
        _introController = introController;
    }

    /// <summary>Tints the panel while its language is the one in use.</summary>
    public void SetMarked(bool marked)
    {
        if (GetComponent<UIImage>() is not { } image) return;
        _plainColor ??= image.color;
        image.color = marked ? markedColor : _plainColor.Value;
    }

    /// <summary>Whether the panel shows the language in use.</summary>
    public bool IsMarked => GetComponent<UIImage>() is { } image && _plainColor is { } plain && image.color != plain;

    /// <summary>Bound to the panel's button.</summary>
    public void OnClick()
    {
        if (_introController is null || _introController.IsDestroyed || languageText is null) return;
        _introController.SetLanguage(languageText.Text);
    }
}
