using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BusDash.Desktop;
using BusDash.Platform;
using Raylib_cs;

namespace BusDash.Bench;

/// <summary>
/// A race drawn in a 1280×720 window, timed frame by frame and phase by phase.
/// The processor time of all threads is given too: a software renderer rasterises on many threads,
/// and their sum changes less with the machine's other load than the frame's wall time does.
/// </summary>
internal static class WindowBench
{
    public static int Run(BenchOptions options)
    {
        int level = options.Level ?? 4;
        string data = Directory.CreateTempSubdirectory("busdash-bench").FullName;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow((int)Canvas.ReferenceWidth, (int)Canvas.ReferenceHeight, "BusDash bench");
        try
        {
            using GameEngine engine = GameLauncher.Launch(BenchOptions.RaceGame(level), BenchOptions.Launch(data), echoLog: false);
            using var picture = new WindowPicture();
            var (update, world, present, frame) = (new FrameStats("update"), new FrameStats("world"), new FrameStats("present"), new FrameStats("frame"));
            int warmUp = (int)(BenchOptions.WarmUpSeconds / HeadlessHost.FrameTime), measured = (int)(options.Seconds / HeadlessHost.FrameTime);
            TimeSpan cpuAtStart = TimeSpan.Zero;
            for (int i = 0; i < warmUp + measured && !Raylib.WindowShouldClose(); i++)
            {
                if (i == warmUp)
                    cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
                long start = Stopwatch.GetTimestamp();
                engine.Ui.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                engine.Input.BeginFrame();
                engine.Frame(HeadlessHost.FrameTime);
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
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: {frame} = {1000 / Math.Max(1e-6, frame.Median):0} frames a second; {update}, {world}, {present}; all threads {cpu:0.0} ms of processor time a frame"));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            Directory.Delete(data, recursive: true);
        }
    }
}
