using System.Diagnostics;
using BusDash.Engine.Core;
using BusDash.Engine.Logging;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>
/// How often the window's frames come. A frame shown waits for the display (vertical sync, and the
/// display's refresh rate as a cap besides, for a display whose driver does not wait: a virtual
/// screen) or for the player's cap. A frame with nothing new to show is not shown, and the next one
/// waits until the player does something, the window changes, or the engine has something due (a
/// delayed call, a timed wait, an answer on its way: <see cref="GameEngine.IdleFor"/>), the window's
/// events read every few milliseconds meanwhile.
/// </summary>
internal sealed class FramePacer(DebugLog log)
{
    /// <summary>
    /// The longest a still window goes without a frame, seconds: the engine's clocks keep their time
    /// only while frames come at most <see cref="GameEngine.MaxFrameTime"/> apart, and what a
    /// component notices by itself in its update (a condition it polls) is seen this soon.
    /// </summary>
    public const double LongestWait = 0.2;

    /// <summary>How often a waiting window reads its events, seconds: the most a press waits for its frame.</summary>
    public const double EventSlice = 0.004;

    /// <summary>The refresh rate taken where the monitor reports none.</summary>
    private const int UsualRefreshRate = 60;

    private FrameRate? applied;

    /// <summary>The time between two frames at the rate applied; 0 without a limit.</summary>
    public double FrameInterval { get; private set; }

    /// <summary>Brings the window's vertical sync and frame cap to the rate the game asks for, when it changed.</summary>
    public void Follow(GameWindow window)
    {
        FrameRate rate = window.FrameRate;
        if (applied == rate)
            return;
        applied = rate;
        int perSecond = rate.PerSecond;
        if (rate.FollowsDisplay)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            perSecond = refresh > 0 ? refresh : UsualRefreshRate;
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        Raylib.SetTargetFPS(rate.IsUnlimited ? 0 : perSecond);
        FrameInterval = rate.IsUnlimited ? 0 : 1.0 / perSecond;
        log.Info(rate.FollowsDisplay
            ? $"window: frames in step with the display, {perSecond} a second"
            : rate.IsUnlimited ? "window: frames as fast as they come" : $"window: at most {perSecond} frames a second");
    }

    /// <summary>
    /// How long a still window waits when the next thing known is due in <paramref name="due"/> seconds:
    /// until a frame before it (at <paramref name="frameInterval"/>, or a read of the events without a
    /// limit), at least one such frame, at most <see cref="LongestWait"/>.
    /// </summary>
    public static double WaitBefore(double due, double frameInterval)
    {
        double frame = Math.Max(frameInterval, EventSlice);
        return Math.Clamp(due - frame, frame, Math.Max(frame, LongestWait));
    }

    /// <summary>
    /// After a frame that showed nothing new: waits, reading the window's events, until the player
    /// does something, the window is resized, closed, or gains or loses the focus, <paramref name="stop"/>
    /// holds, <see cref="LongestWait"/> has passed, or a frame before what the engine or the script
    /// knows is due: the frame after the wait finds nothing due yet, and the one after it, a frame's
    /// time later, runs what is due as any frame would (a page it opens slides in from its start, not a
    /// wait's length into its slide). For input or an answer awaited it waits at least a frame's time,
    /// so that still frames run no faster than shown ones.
    /// </summary>
    /// <param name="input">the input's own next change: the player's (<see cref="RaylibInput.Stirred"/>, when <c>Stirred</c> is set), or a script's, <c>Due</c> seconds away</param>
    /// <returns>
    /// whether the player's input ended the wait: the caller then runs the time waited in a frame of its
    /// own before the one that reads the input, which is as short as any frame then.
    /// </returns>
    public bool WaitWhileStill(GameEngine engine, (Func<bool>? Stirred, double Due) input, Func<bool> stop)
    {
        double wait = WaitBefore(Math.Min(input.Due, engine.IdleFor(LongestWait + FrameInterval + EventSlice)), FrameInterval);
        long start = Stopwatch.GetTimestamp();
        bool focused = Raylib.IsWindowFocused();
        while (true)
        {
            double left = wait - Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (left <= 0)
                return false;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(EventSlice, left)));
            Raylib.PollInputEvents();
            if (Raylib.WindowShouldClose() || Raylib.IsWindowResized() || Raylib.IsWindowFocused() != focused || stop())
                return false;
            if (input.Stirred?.Invoke() != true)
                continue;
            // Input runs frames no faster than the frame rate (a mouse moved over nothing drawn anew stirs
            // at every read), and the events are not read again meanwhile: a wheel's turn lasts one read.
            double early = FrameInterval - Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (early > 0)
                Thread.Sleep(TimeSpan.FromSeconds(early));
            return true;
        }
    }
}
