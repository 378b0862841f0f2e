using BusDash.Engine.Logging;

namespace BusDash.Engine.Core;

/// <summary>
/// The window the game is shown in, as far as the game knows of it or asks of it: whether it has the
/// focus (the host reports each change and the game hears it as <see cref="FocusLost"/> and
/// <see cref="FocusRegained"/>), whether it fills the screen, its size and how often it shows a new
/// frame (the game asks through <see cref="FullScreen"/>, <see cref="SizeWanted"/> and
/// <see cref="FrameRate"/>, the host carries it out). A headless run has one too, shown nowhere.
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

    /// <summary>How often the window shows a new frame at most; a window's host follows it between frames.</summary>
    public FrameRate FrameRate { get; set; } = FrameRate.Display;

    /// <summary>
    /// The size, in pixels, the game would have the window open at outside full screen (the player's
    /// last); the host takes it once, fitted to the screen, before the window shows. Null: the host's own choice.
    /// </summary>
    public (int Width, int Height)? SizeWanted { get; set; }

    /// <summary>The size of the window outside full screen, as its host last told; (0, 0) until it does (a headless run never does).</summary>
    public (int Width, int Height) WindowedSize { get; private set; }

    /// <summary>
    /// Whether the host may leave a frame unshown whose picture would be the last one's even where a
    /// 3D world is drawn, and wait for something to happen: set by a scene whose world stands still
    /// for long (the garage's stand), not by a race, whose world moves in every frame and would only
    /// pay for the comparison. A picture of the UI alone is compared whatever this says.
    /// </summary>
    public bool WorldMayStandStill { get; set; }

    /// <summary>The host tells the window's size outside full screen, after the player resizes it.</summary>
    public void ReportWindowedSize(int width, int height) => WindowedSize = (width, height);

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
