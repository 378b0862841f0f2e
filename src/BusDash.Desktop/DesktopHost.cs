using System.Diagnostics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.Logging;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>Owns the window: measures the wall clock, feeds input, runs a frame, draws it.</summary>
internal static class DesktopHost
{
    /// <param name="shown">called after every frame shown; returning false closes the window (the start-up bench watches frames so)</param>
    public static int Run(IGame game, LaunchOptions options, Func<GameEngine, bool>? shown = null)
    {
        if (ScriptFile.Load(options) is not List<ScriptAction> script)
            return 2;
        if (DesktopWindow.MissingDisplay() is string missing)
        {
            Console.Error.WriteLine(missing);
            return 1;
        }
        DesktopWindow.Configure();
        // The data folder is claimed and the launch prepared on a worker while the window opens.
        using StartupWork started = StartupWork.Begin(game, options);
        if (DesktopWindow.Open(game.Title, followsFullScreen: options.ScreenshotFile is null && shown is null, reportsFocus: options.ScriptFile is null, started) is not DesktopWindow window)
        {
            Console.Error.WriteLine(DesktopWindow.NoDisplayMessage);
            return 1;
        }
        using DataFolderLock held = Claimed(started);
        Raylib.SetExitKey(KeyboardKey.Null);
        (LaunchServices services, FontAtlas? font, string? fontProblem) = started.Finish();
        // On the simulated clock a scene is built at once, as headless: building it over frames spends a wall-clock budget a frame.
        using GameEngine engine = GameLauncher.Launch(game, options, services, buildScenesOverFrames: !options.SimulatedClock);
        if (fontProblem is not null)
            engine.Log.Warning(fontProblem);
        window.Show(engine);
        // The simulated clock runs as fast as the window draws; a screenshot's and a bench's frames are all shown.
        var pacer = new FramePacer(engine.Log);
        if (options.SimulatedClock)
            Raylib.SetTargetFPS(0);
        else
            pacer.Follow(engine.Window);
        bool holdsStill = !options.SimulatedClock && options.ScreenshotFile is null && shown is null;
        using StopRequest stop = StopRequest.OnTerminate();
        var picture = new WindowPicture(font);
        // The booted scene is shown at once, before its first frame runs: the window's first picture
        // does not wait for every component's first-frame step, nor for the audio device.
        engine.Ui.WindowSize = window.Size;
        picture.Draw(engine);
        services.StartEmbeddedService();
        bool open = shown?.Invoke(engine) ?? true;
        engine.Audio.Backend = RaylibAudio.Open(engine.Log);
        ScriptedInput? scripted = options.ScriptFile is null ? null : Scripted(script);
        IInputSource input = scripted ?? (IInputSource)new RaylibInput();
        // Made once: a still frame allocates nothing.
        Func<bool> stirred = () => RaylibInput.Stirred(engine.Input), stopped = () => stop.Requested;
        var wall = Stopwatch.StartNew();
        double last = 0;
        int exitCode = 0;
        long framesShown = 0;
        while (open && !stop.Requested && !Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            double now = wall.Elapsed.TotalSeconds;
            window.Follow(engine);
            if (!options.SimulatedClock)
                pacer.Follow(engine.Window);
            engine.Ui.WindowSize = window.Size;
            if (options.SimulatedClock)
                engine.WaitForInFlight();
            engine.Input.BeginFrame();
            input.Poll(engine.Input, engine);
            engine.Frame(options.SimulatedClock ? HeadlessHost.FrameTime : now - last);
            last = now;
            bool drawn = !SkipsDrawing(options, engine) && picture.Draw(engine, holdsStill);
            framesShown += drawn ? 1 : 0;
            if (holdsStill && !drawn && pacer.WaitWhileStill(engine, scripted is null ? (stirred, double.PositiveInfinity) : (null, scripted.UntilNext(engine.Clock.RealTime)), stopped))
            {
                // The time waited runs first, with no new input: the frame that takes the player's input is a short one.
                double waited = wall.Elapsed.TotalSeconds;
                engine.Input.BeginFrame();
                engine.Frame(waited - last);
                last = waited;
            }
            if (shown is not null && !shown(engine))
                break;

            if (options.ScreenshotFile is string file && engine.Clock.RealTime >= options.ScreenshotAt)
            {
                exitCode = SaveScreenshot(file, engine.Log) ? 0 : 1;
                break;
            }
        }
        double seconds = Math.Max(0.001, wall.Elapsed.TotalSeconds);
        engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window: {engine.Clock.FrameCount} frames in {seconds:0.0} s ({engine.Clock.FrameCount / seconds:0} per second), {framesShown} shown ({framesShown / seconds:0} per second){(stop.Requested ? ", closed on the system's request" : "")}"));
        picture.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>
    /// The data folder the worker claimed. A folder that cannot be made or that another copy plays on
    /// is refused while the window is still hidden, so such a copy shows none.
    /// </summary>
    private static DataFolderLock Claimed(StartupWork started)
    {
        try
        {
            return started.Claimed();
        }
        catch (LaunchRefusedException)
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>
    /// A screenshot on the simulated clock draws only the last second before it: nothing is shown
    /// while the run gets there, and the frames' simulation does not depend on their drawing.
    /// </summary>
    private static bool SkipsDrawing(LaunchOptions options, GameEngine engine) =>
        options.SimulatedClock && options.ScreenshotFile is not null && engine.Clock.RealTime < options.ScreenshotAt - 1;

    /// <summary>A scripted run takes its input from the script alone, so a stray mouse cannot change it.</summary>
    private static ScriptedInput Scripted(List<ScriptAction> script)
    {
        var input = new ScriptedInput();
        foreach (ScriptAction action in script)
            input.Add(action);
        return input;
    }

    /// <summary>Saves the window as a PNG; a picture of one flat colour counts as a failure, since nothing was drawn.</summary>
    private static unsafe bool SaveScreenshot(string file, DebugLog log)
    {
        Raylib_cs.Image shot = Raylib.LoadImageFromScreen();
        string full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool saved = Raylib.ExportImage(shot, full);
        Raylib_cs.Color* pixels = Raylib.LoadImageColors(shot);
        var distinct = new HashSet<int>();
        for (int i = 0; i < shot.Width * shot.Height && distinct.Count < 16; i += 97)
            distinct.Add(pixels[i].R << 16 | pixels[i].G << 8 | pixels[i].B);
        Raylib.UnloadImageColors(pixels);
        Raylib.UnloadImage(shot);
        if (!saved)
            log.Error($"screenshot could not be saved to {full}");
        else if (distinct.Count < 16)
            log.Error($"screenshot {full} is blank: only {distinct.Count} colours");
        else
            log.Info($"screenshot saved to {full}");
        return saved && distinct.Count >= 16;
    }
}
