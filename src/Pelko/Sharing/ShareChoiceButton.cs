using Pelko.Engine.Core;
using Pelko.Platform;

namespace Pelko.Sharing;

/// <summary>One choice of the share panel; its button calls <see cref="Choose"/>. The panel hides it when the desktop cannot do it.</summary>
public sealed class ShareChoiceButton : Component
{
    public ShareChoice choice;

    public void Choose() => GetComponentInParent<SharePanel>()?.Run(choice);
}
