using Pelko.Engine.Core;

namespace Pelko.Reading;

/// <summary>
/// Content on a page that must be told when its page is shown or hidden. The page calls <see cref="OnEnabled"/>
/// after it has shown itself and <see cref="OnDisabled"/> when it is lost, in the order its list gives.
/// </summary>
public abstract class PageObject : Component
{
    public abstract void OnEnabled();

    public abstract void OnDisabled();
}
