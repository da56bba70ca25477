using Pelko.Engine.Core;
using Pelko.Languages;

namespace Pelko.Reading;

/// <summary>The first scene: the story's name written in Korean for Korean and sign-language readers, in Latin letters for the others.</summary>
public sealed class Scene1 : SceneController
{
    public SceneObject? nameKorean;
    public SceneObject? nameOther;

    protected override void OnDetected2()
    {
    }

    protected override void OnStart()
    {
        base.OnStart();
        var korean = LanguageData.CurrentLanguageCode is LanguageCode.Korean or LanguageCode.Sign;
        nameKorean?.SetActive(korean);
        nameOther?.SetActive(!korean);
    }
}
