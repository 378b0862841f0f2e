using BusDash.Engine.Core;
using BusDash.State;

namespace BusDash.Kit;

/// <summary>
/// Keeps the window's size outside full screen for the next launch: once the size the host reports
/// has stood for <see cref="SettleSeconds"/>, so a resize by dragging the window's edge is saved once
/// when it ends, not at every step of it.
/// </summary>
public sealed class WindowSizeMemory : Component
{
    public const float SettleSeconds = 1f;

    private (int Width, int Height) seen, saved;
    private double seenSince;

    protected override void Update()
    {
        (int Width, int Height) size = Engine.Window.WindowedSize;
        if (size.Width <= 0 || size.Height <= 0)
            return;
        if (size != seen)
        {
            (seen, seenSince) = (size, Engine.Clock.RealTime);
            return;
        }
        if (size != saved && Engine.Clock.RealTime - seenSince >= SettleSeconds)
        {
            saved = size;
            Engine.Settings.SetString(SavedKeys.WindowSize, SavedWindow.Format(size));
        }
    }
}
