/*
 * Passes `DesktopWindow.NoDisplayMessageFor` different process paths and checks the fixed opening
 * of the message and the command it ends with.
 */
using BusDash.Desktop;

namespace BusDash.Tests.Desktop;

/// <summary>The no-display message tells how to start the program that printed it under a virtual screen.</summary>
public sealed class NoDisplayMessageTests
{
    /// <summary>
    /// A program's own path is repeated in the command. When the process is `dotnet` itself, or its
    /// path is null, that path would not start the game, so the message suggests running the
    /// project instead.
    /// </summary>
    [Theory]
    [InlineData("/home/player/busdash-1.0.0-linux-x64/busdash", "xvfb-run -a /home/player/busdash-1.0.0-linux-x64/busdash")]
    [InlineData("/work/BusDash/src/BusDash.Desktop/bin/Release/net10.0/BusDash.Desktop", "xvfb-run -a /work/BusDash/src/BusDash.Desktop/bin/Release/net10.0/BusDash.Desktop")]
    [InlineData("/usr/share/dotnet/dotnet", "xvfb-run -a dotnet run -c Release --project src/BusDash.Desktop")]
    [InlineData(null, "xvfb-run -a dotnet run -c Release --project src/BusDash.Desktop")]
    public void The_message_names_the_running_program(string? processPath, string suggested)
    {
        string message = DesktopWindow.NoDisplayMessageFor(processPath);

        Assert.StartsWith("No display to open the window on. Run the game with --headless (no window)", message, StringComparison.Ordinal);
        Assert.EndsWith(suggested, message, StringComparison.Ordinal);
    }
}
