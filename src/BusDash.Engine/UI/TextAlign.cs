/*
 * Says where each line of a label sits across its rectangle.
 */
namespace BusDash.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
