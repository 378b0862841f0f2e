using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BusDash.Desktop;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Framework;
using Raylib_cs;

namespace BusDash.Bench;

/// <summary>
/// A race and the main menu drawn in a 1280×720 window, one after the other in the same window,
/// timed frame by frame and phase by phase. The processor time of all threads is given too: a
/// software renderer rasterises on many threads, and their sum changes less with the machine's
/// other load than the frame's wall time does.
/// </summary>
internal static class WindowBench
{
    /// <summary>Simulated seconds allowed for the start-up road to reach the main menu.</summary>
    private const double MenuRoadLimit = 15;

    /// <summary>Simulated seconds measured of the race and of the menu unless <c>--seconds</c> says otherwise.</summary>
    private const double DefaultSeconds = 25;

    /// <summary>Frames run before measuring: the first chunks are baked and the code is compiled.</summary>
    private const double WarmUpSeconds = 2;

    public static int Run(BenchOptions options)
    {
        int level = options.Level ?? 4;
        double seconds = options.Seconds ?? DefaultSeconds;
        string data = Directory.CreateTempSubdirectory("busdash-bench").FullName;
        RaylibLog.Install();
        Raylib.InitWindow((int)Canvas.ReferenceWidth, (int)Canvas.ReferenceHeight, "BusDash bench");
        try
        {
            double? raceFrame = null;
            if (!options.MenuOnly)
            {
                using GameEngine engine = GameLauncher.Launch(BenchOptions.RaceGame(level), BenchOptions.Launch(data), echoLog: false);
                using var picture = new WindowPicture(FontAtlas.Make(FontAtlas.BundledFile, out _));
                Measured race = Measure(engine, picture, seconds);
                raceFrame = race.Frame.Median;
                Console.WriteLine(Describe($"level {level}", race));
            }
            string menuData = Path.Combine(data, "menu");
            BenchOptions.MakeReturningPlayer(menuData);
            using (GameEngine engine = GameLauncher.Launch(new BusDashGame(), BenchOptions.Menu(menuData), echoLog: false))
            using (var picture = new WindowPicture(FontAtlas.Make(FontAtlas.BundledFile, out _)))
            {
                if (!ReachMainMenu(engine, picture))
                {
                    Console.Error.WriteLine("the main menu did not open");
                    return 1;
                }
                Measured menu = Measure(engine, picture, seconds);
                string ratio = raceFrame is double r ? string.Create(CultureInfo.InvariantCulture, $"; {r / Math.Max(1e-6, menu.Frame.Median):0.0}x the race's frame rate") : "";
                Console.WriteLine(Describe("main menu", menu) + ratio);
            }
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            Directory.Delete(data, recursive: true);
        }
    }

    private sealed record Measured(FrameStats Frame, FrameStats Update, FrameStats World, FrameStats Present, double ProcessorMs);

    /// <summary>Warms up, then times frames of a fixed 1/60 s step for <paramref name="seconds"/> simulated seconds.</summary>
    private static Measured Measure(GameEngine engine, WindowPicture picture, double seconds, ScriptedInput? input = null)
    {
        var (update, world, present, frame) = (new FrameStats("update"), new FrameStats("world"), new FrameStats("present"), new FrameStats("frame"));
        int warmUp = (int)(WarmUpSeconds / HeadlessHost.FrameTime), measured = (int)(seconds / HeadlessHost.FrameTime);
        TimeSpan cpuAtStart = TimeSpan.Zero;
        for (int i = 0; i < warmUp + measured && !Raylib.WindowShouldClose(); i++)
        {
            if (i == warmUp)
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            long start = Stopwatch.GetTimestamp();
            Step(engine, input);
            TimeSpan updated = Stopwatch.GetElapsedTime(start);
            picture.Draw(engine);
            if (i < warmUp)
                continue;
            update.Add(updated);
            world.Add(picture.LastTimes.World);
            present.Add(picture.LastTimes.Present);
            frame.Add(Stopwatch.GetElapsedTime(start));
        }
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / Math.Max(1, measured);
        return new Measured(frame, update, world, present, cpu);
    }

    private static void Step(GameEngine engine, ScriptedInput? input)
    {
        engine.Downloads.WaitForInFlight();
        engine.Ui.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        engine.Input.BeginFrame();
        input?.Poll(engine.Input, engine);
        engine.Frame(HeadlessHost.FrameTime);
    }

    /// <summary>Takes the start-up road to the menu scene and closes the menu advert over it once its close button has grown, as a returning player does.</summary>
    private static bool ReachMainMenu(GameEngine engine, WindowPicture picture)
    {
        var input = new ScriptedInput();
        bool advertSeen = false;
        while (engine.Clock.RealTime < MenuRoadLimit && !Raylib.WindowShouldClose())
        {
            Step(engine, input);
            picture.Draw(engine);
            bool advert = MenuAdPage.instance is { GameObject.ActiveInHierarchy: true };
            if (advert && !advertSeen)
                input.Add(new ScriptAction(engine.Clock.RealTime + MenuAdPage.CloseDelay + MenuAdPage.CloseGrowSeconds + 0.1, ScriptVerb.Click, "MenuAdCloseBtn"));
            advertSeen |= advert;
            if (advertSeen && !advert && input.IsIdle)
                return engine.Scenes.ActiveScene.Name == Kit.GameScenes.Menu && engine.Find("MainMenu") is not null;
        }
        return false;
    }

    private static string Describe(string what, Measured m) => string.Create(CultureInfo.InvariantCulture,
        $"{what} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: {m.Frame} = {1000 / Math.Max(1e-6, m.Frame.Median):0} frames a second; {m.Update}, {m.World}, {m.Present}; all threads {m.ProcessorMs:0.0} ms of processor time a frame");
}
