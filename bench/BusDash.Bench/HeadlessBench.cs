using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Vehicles;
using BusDash.Race;
using BusDash.Race.Traffic;

namespace BusDash.Bench;

/// <summary>
/// The cost of the game's update per frame on a level, with nothing drawn. One level runs in this
/// process (<c>--level N</c>, the protocol); without a level the bench starts itself once per level, so
/// every level is measured from a fresh process, its code compiled anew as a player's would be.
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

    private static int RunLevel(int level, BenchOptions options)
    {
        string data = Directory.CreateTempSubdirectory("busdash-bench").FullName;
        try
        {
            long launchStart = Stopwatch.GetTimestamp();
            using var host = new HeadlessHost(BenchOptions.RaceGame(level, options.Multiplayer), BenchOptions.Launch(data) with { Headless = true });
            TimeSpan launch = Stopwatch.GetElapsedTime(launchStart);

            long warmStart = Stopwatch.GetTimestamp();
            host.Step();
            if (options.Cars > 0)
                AddCars(host, options.Cars);
            host.RunFor(BenchOptions.WarmUpSeconds - host.Time);
            TimeSpan warmUp = Stopwatch.GetElapsedTime(warmStart);

            int frames = (int)Math.Round(options.Seconds / HeadlessHost.FrameTime);
            var update = new FrameStats("update", frames);
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < frames; frame++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Step();
                update.Add(Stopwatch.GetElapsedTime(start));
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            (gen0, gen1, gen2) = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);

            int cars = host.Engine.FindAllWithTag("AI").Count(g => g.GetComponent<MovingAICar>() is not null);
            double perFrame = (double)allocated / frames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {Kit.SceneHandover.CurrentLevel,2}{(options.Multiplayer ? " multiplayer" : "")}, {cars,3} cars: update mean {update.Mean:0.000} ms, p99 {update.Percentile(0.99):0.000} ms, {HeadlessHost.FrameTime * 1000 / Math.Max(1e-6, update.Mean):0}x real time"
                + $" | launch {launch.TotalMilliseconds:0} ms, warm-up {BenchOptions.WarmUpSeconds:0} s in {warmUp.TotalMilliseconds:0} ms"
                + $" | {perFrame:0} B/frame, collections/frame gen0 {(double)gen0 / frames:0.0000} gen1 {(double)gen1 / frames:0.0000} gen2 {(double)gen2 / frames:0.0000}"));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Lays <paramref name="count"/> traffic cars along the level, alternately on the lane that runs with
    /// the route and on the oncoming lane, spread evenly from start to end, each on a waypoint as the
    /// level's own traffic is placed, and sets every one driving at once, wherever the bus is.
    /// </summary>
    private static void AddCars(HeadlessHost host, int count)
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
        host.Step(2);
        foreach (MovingAICar car in added)
            car.MoveNow();
    }
}
