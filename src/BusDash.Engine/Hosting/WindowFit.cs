using BusDash.Engine.UI;

namespace BusDash.Engine.Hosting;

/// <summary>The size a window opens at: the reference 1280×720, or the largest 16:9 size that fits a smaller screen; or the player's last size, fitted to the screen.</summary>
public static class WindowFit
{
    /// <param name="availableWidth">the room on the screen the window may take, pixels</param>
    /// <param name="availableHeight">the same, of the window's inside (without its title bar)</param>
    public static (int Width, int Height) For(int availableWidth, int availableHeight)
    {
        // Whole multiples of 16×9 keep the shape exact; 80 of them are the reference size.
        int steps = Math.Min((int)Canvas.ReferenceWidth / 16, Math.Min(availableWidth / 16, availableHeight / 9));
        steps = Math.Max(steps, MinSteps);
        return (steps * 16, steps * 9);
    }

    /// <summary>
    /// The size a window opens at that the player left at <paramref name="width"/>×<paramref name="height"/>:
    /// each side brought within the room on the screen and no smaller than the smallest window.
    /// </summary>
    public static (int Width, int Height) Restore(int width, int height, int availableWidth, int availableHeight) =>
        (Math.Clamp(width, MinSteps * 16, Math.Max(MinSteps * 16, availableWidth)), Math.Clamp(height, MinSteps * 9, Math.Max(MinSteps * 9, availableHeight)));

    /// <summary>The smallest window the game opens or lets be made: 480×270.</summary>
    public const int MinSteps = 30;
}
