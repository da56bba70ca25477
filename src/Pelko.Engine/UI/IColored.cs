using Pelko.Engine.Assets;

namespace Pelko.Engine.UI;

/// <summary>Something drawn in a colour that animations can change.</summary>
public interface IColored
{
    Color Color { get; set; }
}
