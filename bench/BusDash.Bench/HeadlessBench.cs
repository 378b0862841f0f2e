using System.Diagnostics;
using System.Globalization;
using BusDash.Platform;

namespace BusDash.Bench;

/// <summary>The cost of the game's update per frame on each level, with nothing drawn.</summary>
internal static class HeadlessBench
{
    public static int Run(BenchOptions options)
    {
        string data = Directory.CreateTempSubdirectory("busdash-bench").FullName;
        try
        {
            foreach (int level in options.Level is int one ? [one] : Enumerable.Range(1, 15))
            {
                using var host = new HeadlessHost(BenchOptions.RaceGame(level), BenchOptions.Launch(data) with { Headless = true });
                host.RunFor(BenchOptions.WarmUpSeconds);
                var update = new FrameStats("update");
                for (int frame = 0; frame < options.Seconds / HeadlessHost.FrameTime; frame++)
                {
                    long start = Stopwatch.GetTimestamp();
                    host.Step();
                    update.Add(Stopwatch.GetElapsedTime(start));
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level,2}: {update}, {HeadlessHost.FrameTime * 1000 / Math.Max(1e-6, update.Median):0}x real time"));
            }
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
