namespace BusDash.Engine.UI;

/// <summary>
/// A component of a UI element that scrolls itself with the up and down arrows and the d-pad's up
/// and down. While such an element is on a page the pointer can reach, those presses are left to it
/// and do not also move the keyboard focus; Tab, left, right and the stick still do.
/// </summary>
public interface IScrollsWithArrows
{
}
