using Base;
using Pelko.Engine.Assets;
using Pelko.Engine.Audio;
using Pelko.Engine.Core;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Platform;

namespace Pelko.Startup;

/// <summary>
/// The simple title screen: a splash for 2 s, then the flags on a first start (no stored language) or the title
/// in the stored language. A flag stores its language under "lan_pref" at once. Touches on the title open
/// "ARScene", from 3 s after the title shows. Main thread; the two delays are timed calls.
/// </summary>
public class TitleController : Component
{
    private const string AR_SCENE = "ARScene";
    private const float SPLASH_SECONDS = 2f;
    private const float CLICKABLE_AFTER_SECONDS = 3f;

    public string LANGUAGE_PEREFERENCE;
    public SceneObject? titleView;
    public SceneObject? languageView;
    public SceneObject? splashView;
    public Texture[] flags = [];
    private bool _isClickable;
    public SceneObject? titleKorean1;
    public SceneObject? titleKorean2;
    public TextLabel? selectLanguage;
    public TextLabel? touchArk;
    public TextLabel? titleText;
    public TextLabel? titleTextSemi;

    /// <summary>The flag cards in <see cref="LanguageCode"/> order (scene-set); the stored language's card is marked.</summary>
    public UIImage[] flagButtons = [];

    /// <summary>The tint of the card of the language in use.</summary>
    public Color markedColor = new(1f, 0.88f, 0.55f);

    private Color[]? _plainColors;

    public TitleController()
    {
        LANGUAGE_PEREFERENCE = SettingsKeys.LanguagePreference;
        _isClickable = false;
    }

    /// <summary>Whether a touch on the title opens the AR scene now.</summary>
    public bool IsClickable => _isClickable;

    /// <summary>Bound to the title's touch area.</summary>
    public void OnClick()
    {
        if (_isClickable) World.Scenes.LoadScene(AR_SCENE);
    }

    /// <summary>Bound to each flag button, which passes its <see cref="LanguageCode"/> value.</summary>
    public void OnClickFlag(int flagNumber)
    {
        LanguageData.CurrentLanguageCode = (LanguageCode)flagNumber;
        var settings = World.Services.Require<ISettingsStore>();
        settings.SetInt(LANGUAGE_PEREFERENCE, flagNumber);
        settings.Flush();
        languageView?.SetActive(false);
        titleView?.SetActive(true);
        SetLanguages();
        MarkFlag(flagNumber);
        EnableAudio();
        Schedule(SetClickable, CLICKABLE_AFTER_SECONDS);
    }

    /// <summary>Bound to the title view's language button: back to the flags, the language in use marked.</summary>
    public void OnSelectLanguage()
    {
        languageView?.SetActive(true);
        titleView?.SetActive(false);
        MarkFlag((int)LanguageData.CurrentLanguageCode);
    }

    private void MarkFlag(int code)
    {
        _plainColors ??= flagButtons.Select(f => f.color).ToArray();
        for (var i = 0; i < flagButtons.Length; i++) flagButtons[i].color = i == code ? markedColor : _plainColors[i];
    }

    protected override void OnStart()
    {
        splashView?.SetActive(true);
        titleView?.SetActive(false);
        languageView?.SetActive(false);
        Schedule(AfterSplash, SPLASH_SECONDS);
    }

    private void AfterSplash()
    {
        splashView?.SetActive(false);
        var stored = World.Services.Require<ISettingsStore>().GetInt(LANGUAGE_PEREFERENCE, SettingsKeys.LanguagePreferenceDefault);
        // Only the flags write it; another number (a file edited by hand) would be a language with no voice at all.
        if (stored != SettingsKeys.LanguagePreferenceDefault && stored is < 0 or >= (int)LanguageCode.Other)
        {
            Log.Error($"setting {LANGUAGE_PEREFERENCE} {stored} is no language of the flags: they are shown to choose one");
            stored = SettingsKeys.LanguagePreferenceDefault;
        }
        if (stored == SettingsKeys.LanguagePreferenceDefault)
        {
            languageView?.SetActive(true);
            titleView?.SetActive(false);
            MarkFlag(stored);
            return;
        }
        LanguageData.CurrentLanguageCode = (LanguageCode)stored;
        SetLanguages();
        languageView?.SetActive(false);
        titleView?.SetActive(true);
        EnableAudio();
        Schedule(SetClickable, CLICKABLE_AFTER_SECONDS);
    }

    /// <summary>The Korean title pieces for Korean, the title texts in the current language otherwise; the touch prompt in every language.</summary>
    private void SetLanguages()
    {
        var korean = LanguageData.CurrentLanguageCode == LanguageCode.Korean;
        titleKorean1?.SetActive(korean);
        titleKorean2?.SetActive(korean);
        if (titleText is not null)
        {
            titleText.Text = LanguageGetter.GetLanguage(LanguageGetter.Sentence.Title_Pelko);
            titleText.SceneObject.SetActive(!korean);
        }
        if (titleTextSemi is not null)
        {
            titleTextSemi.Text = LanguageGetter.GetLanguage(LanguageGetter.Sentence.Title_LearnTheBibleStoryWithAR);
            titleTextSemi.SceneObject.SetActive(!korean);
        }
        if (touchArk is not null) touchArk.Text = LanguageGetter.GetLanguage(LanguageGetter.Sentence.Title_TouchHere);
    }

    private void SetClickable() => _isClickable = true;

    private void EnableAudio()
    {
        if (GetComponent<AudioPlayer>() is { } audio) audio.Enabled = true;
    }
}
