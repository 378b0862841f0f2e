using BusDash.Engine.Hosting;

namespace BusDash.Tests.Engine;

/// <summary>The size a window opens at that the player left at another: each side fitted to the room on the screen, never below the smallest window.</summary>
public sealed class WindowFitTests
{
    /// <summary>Each row: the size left, the room on the screen, the size the window opens at.</summary>
    [Theory]
    [InlineData(1600, 900, 1920, 1040, 1600, 900)]
    [InlineData(3840, 2160, 1920, 1040, 1920, 1040)]
    [InlineData(1000, 2000, 1920, 1040, 1000, 1040)]
    [InlineData(100, 50, 1920, 1040, 480, 270)]
    [InlineData(1280, 720, 300, 200, 480, 270)]
    public void A_saved_size_is_fitted_to_the_screen(int width, int height, int roomWidth, int roomHeight, int openWidth, int openHeight) =>
        Assert.Equal((openWidth, openHeight), WindowFit.Restore(width, height, roomWidth, roomHeight));
}
