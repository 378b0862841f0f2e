/*
 * Picks the form an Image takes, with Rectangle as its default.
 */
namespace BusDash.Platform;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
}
