using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>
/// The game's icon beside the program (256×256, rendered from tools/release/busdash.svg by
/// <c>rsvg-convert -w 256 -h 256</c>): on the window and beside its desktop notifications.
/// </summary>
internal static class DesktopIcon
{
    public static string File => Path.Combine(AppContext.BaseDirectory, "assets", "icon", "busdash.png");

    /// <summary>Gives the open window the icon; a missing or unreadable file leaves the desktop's default.</summary>
    public static unsafe void SetOnWindow()
    {
        Image icon = Raylib.LoadImage(File);
        if (icon.Data == null)
            return;
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}
