/*
 * Chooses the outline of an Image, which starts as a Rectangle.
 */
namespace BusDash.Engine.UI;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
}
