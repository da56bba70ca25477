/*
 * Lists the shapes a UIImage can take; it starts as Rectangle.
 */
namespace Pelko.Engine.UI;

public enum ImageShape
{
    Rectangle,
    Rounded,
    Circle,
}
