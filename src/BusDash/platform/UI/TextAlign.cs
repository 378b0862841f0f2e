/*
 * Lists horizontal text placements; Left is zero, hence the default value.
 */
namespace BusDash.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
