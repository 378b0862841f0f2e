using BusDash.Engine.Logging;

namespace BusDash.Engine.Core;

/// <summary>
/// The window the game is shown in, as far as the game knows of it or asks of it: whether it has the
/// focus (the host reports each change and the game hears it as <see cref="FocusLost"/> and
/// <see cref="FocusRegained"/>) and whether it fills the screen (the game asks through
/// <see cref="FullScreen"/>, the host carries it out). A headless run has one too, shown nowhere.
/// </summary>
public sealed class GameWindow
{
    private readonly DebugLog log;

    internal GameWindow(DebugLog log) => this.log = log;

    public bool HasFocus { get; private set; } = true;

    /// <summary>Whether a player sees the window: false in a headless run, which draws nothing and takes its input from a script.</summary>
    public bool IsShown { get; internal set; }

    /// <summary>The mode the game wants; a window's host follows it between frames.</summary>
    public bool FullScreen { get; set; }

    public event Action? FocusLost;

    public event Action? FocusRegained;

    /// <summary>The host tells of the window's focus; only a change is passed on.</summary>
    public void ReportFocus(bool focused)
    {
        if (focused == HasFocus)
            return;
        HasFocus = focused;
        log.Info(focused ? "window: focus regained" : "window: focus lost");
        Action? handlers = focused ? FocusRegained : FocusLost;
        if (handlers is null)
            return;
        foreach (Action handler in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                log.Error($"window focus handler failed: {e}");
            }
        }
    }
}
