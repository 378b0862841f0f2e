using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Vehicles;
using BusDash.Race;
using BusDash.Race.Traffic;

namespace BusDash.Bench;

/// <summary>
/// The cost of the game's update per frame on a level, with nothing drawn, over a whole race: the
/// launch, a warm-up at the game's pace, then the rest of the race flat out until it ends, each
/// reported apart. One level runs in this process (<c>--level N</c>, the protocol); without a level
/// the bench starts itself once per level, so every level is measured from a fresh process, its code
/// compiled anew as a player's would be.
/// </summary>
internal static class HeadlessBench
{
    public static int Run(BenchOptions options) => options.Level is int level ? RunLevel(level, options) : RunEachLevel(options);

    /// <summary>Every level in a process of its own, one after the other.</summary>
    private static int RunEachLevel(BenchOptions options)
    {
        int failed = 0;
        for (int level = 1; level <= 15; level++)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
                start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
            start.ArgumentList.Add("headless");
            foreach (string arg in options.ToArguments(level))
                start.ArgumentList.Add(arg);
            using Process child = Process.Start(start)!;
            child.WaitForExit();
            if (child.ExitCode != 0)
                failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Simulated seconds from the launch that are run at the game's own pace and reported apart: the
    /// shield offer and the first second of driving (in multiplayer, the countdown). At the bench's pace a
    /// simulated second takes a hundredth of a real one or less, and the code the race starts running
    /// waits for the runtime's background compiler for 10 to 45 simulated seconds; held to the real
    /// clock, the compiler catches up within these, as it does in the window.
    /// </summary>
    public const double WarmUpSeconds = 5;

    /// <summary>Simulated seconds after which a race that has not ended is cut off: the longest level's time and the last chance, with room to spare.</summary>
    public const double RaceCapSeconds = 300;

    private static int RunLevel(int level, BenchOptions options)
    {
        string data = Directory.CreateTempSubdirectory("busdash-bench").FullName;
        try
        {
            long compiledBefore = JitInfo.GetCompiledMethodCount();
            long launchStart = Stopwatch.GetTimestamp();
            using var host = new HeadlessHost(BenchOptions.RaceGame(level, options.Multiplayer), BenchOptions.Launch(data) with { Headless = true });
            TimeSpan launch = Stopwatch.GetElapsedTime(launchStart);
            long launchCompiled = JitInfo.GetCompiledMethodCount() - compiledBefore;

            var traffic = new TrafficCount(host.Engine);
            var warmUp = new PhaseMeter(traffic);
            var pacer = new RealTimePacer();
            void WarmUpFrame()
            {
                warmUp.Step(host);
                pacer.EndFrame();
            }
            WarmUpFrame();
            if (options.Cars > 0)
                AddCars(host, options.Cars, WarmUpFrame);
            string? outcome = RaceOutcome.Now();
            while (outcome is null && host.Time < WarmUpSeconds - HeadlessHost.FrameTime / 2)
            {
                WarmUpFrame();
                outcome = RaceOutcome.Now();
            }

            var steady = new PhaseMeter(traffic);
            double end = Math.Min(RaceCapSeconds, host.Time + (options.Seconds ?? RaceCapSeconds)) - HeadlessHost.FrameTime / 2;
            while (outcome is null && host.Time < end)
            {
                steady.Step(host);
                outcome = RaceOutcome.Now();
            }

            string ending = outcome ?? (host.Time >= RaceCapSeconds - HeadlessHost.FrameTime ? "cut off at the cap" : "cut off by --seconds");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Race(level, options)}: {ending} at {host.Time:0.0} simulated s, most traffic cars at once {Math.Max(warmUp.BusiestTraffic, steady.BusiestTraffic)}; launch {launch.TotalMilliseconds:0} ms, {launchCompiled} methods compiled"));
            Console.WriteLine(PhaseMeter.Header);
            Console.WriteLine(warmUp.Row("warm-up"));
            Console.WriteLine(steady.Row("steady"));
            Console.WriteLine();
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The race as run: a multiplayer race draws its own level, whichever was asked for.</summary>
    private static string Race(int level, BenchOptions options)
    {
        int shown = Kit.SceneHandover.CurrentLevel;
        return string.Create(CultureInfo.InvariantCulture, $"level {shown}")
            + (shown != level ? string.Create(CultureInfo.InvariantCulture, $" (--level {level})") : "")
            + (options.Multiplayer ? ", multiplayer" : "")
            + (options.Cars > 0 ? string.Create(CultureInfo.InvariantCulture, $", {options.Cars} cars added") : "");
    }

    /// <summary>
    /// Lays <paramref name="count"/> traffic cars along the level, alternately on the lane that runs with
    /// the route and on the oncoming lane, spread evenly from start to end, each on a waypoint as the
    /// level's own traffic is placed, and sets every one driving at once, wherever the bus is; the two
    /// frames in which the cars start are run by <paramref name="frame"/>.
    /// </summary>
    private static void AddCars(HeadlessHost host, int count, Action frame)
    {
        GameEngine engine = host.Engine;
        IngameManager race = IngameManager.Obj ?? throw new InvalidOperationException("no race");
        var added = new List<MovingAICar>();
        for (int i = 0; i < count; i++)
        {
            bool oncoming = i % 2 == 1;
            List<Transform> lane = engine.Find(oncoming ? "AI_END_WAYPOINT" : IngameManager.StartTrafficLane)!.GetComponent<WaypointContainer>()!.waypoints;
            int onLane = (count + (oncoming ? 0 : 1)) / 2;
            int index = (int)((i / 2 + 0.5) * lane.Count / onLane);
            if (!oncoming)
                index = Math.Min(lane.Count - 1, index - index % 5 + 2); // between the start wave's cars, which stand on every fifth waypoint
            Transform template = race.AllAiTraffic[i % race.AllAiTraffic.Length];
            MovingAICar driver = template.GetChild(0).GameObject.GetComponent<MovingAICar>()!;
            (bool endWay, bool twoWay) = (driver.EndWay, driver.Istwoway);
            (driver.EndWay, driver.Istwoway) = (oncoming, oncoming);
            GameObject car = engine.Instantiate(template.GameObject);
            (driver.EndWay, driver.Istwoway) = (endWay, twoWay);
            car.SetActive(true);
            car.Transform.Position = lane[index].Position;
            car.Transform.LocalEulerAngles = lane[index].LocalEulerAngles + new System.Numerics.Vector3(0, oncoming ? 180 : 0, 0);
            added.Add(car.GetComponentInChildren<MovingAICar>()!);
        }
        frame();
        frame();
        foreach (MovingAICar car in added)
            car.MoveNow();
    }
}
