using System.Diagnostics;
using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Frontend.Pages;
using BusDash.Kit;
using BusDash.Race;
using BusDash.State;

namespace BusDash.Bench;

/// <summary>
/// Many races one after another in one process, the autopilot driving and the levels taken in turn,
/// left through the result pages' retry, next and home buttons (or the pause page's when a race runs
/// past its span), with the managed heap after a full collection and the resident memory printed after
/// each race, so that memory a race leaves behind shows as growth from race to race. Every fifth race
/// nobody drives, so the clock runs out and the race ends through the resume page and the fail page.
/// </summary>
internal static class SoakBench
{
    /// <summary>Longest a race may take on the simulated clock before it is left through the pause page.</summary>
    public const double DefaultRaceSeconds = 200;

    private const double PageWaitSeconds = 10;

    private const int IdleRaceEvery = 5;

    public static int Run(string[] args)
    {
        if (!TryParse(args, out int races, out double raceSeconds))
        {
            Console.Error.WriteLine("usage: BusDash.Bench soak --races N [--seconds S]   N races in one process (each left after S simulated seconds at most)");
            return 2;
        }
        string data = Directory.CreateTempSubdirectory("busdash-soak").FullName;
        try
        {
            using var host = new HeadlessHost(BenchOptions.RaceGame(1), BenchOptions.Launch(data) with { Headless = true });
            host.Engine.Log.Written += (_, line) => Remember(line);
            GameRun.Prefs.SetString(SavedKeys.IsFirstTime, SavedKeys.True);
            GameRun.Prefs.SetInt(SavedKeys.LevelsUnlock, 16);
            Console.WriteLine("race level outcome   exit    sim_s  wall_s  heap_MB  rss_MB  objects  calls");
            var wall = Stopwatch.StartNew();
            for (int race = 1; race <= races; race++)
            {
                int level = SceneHandover.CurrentLevel;
                double startedAt = host.Time;
                TimeSpan wallAt = wall.Elapsed;
                string outcome = Drive(host, raceSeconds);
                double simulated = host.Time - startedAt;
                int next = race % LevelCount + 1;
                string exit = Leave(host, outcome, race, next);
                (double heap, double rss) = Memory();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{race,4} {level,5} {outcome,-9} {exit,-6} {simulated,6:0.0} {(wall.Elapsed - wallAt).TotalSeconds,7:0.0} {heap,8:0.0} {rss,7:0.0} {ObjectCount(host.Engine),8} {host.Engine.Scheduler.Count,6}"));
            }
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private const int LevelCount = 15;

    /// <summary>Runs the race until a result page opens or the span is over.</summary>
    private static string Drive(HeadlessHost host, double seconds)
    {
        Wait(host, () => UIManager.Obj is not null, PageWaitSeconds);
        host.RunUntil(() => UIManager.Obj is { } hud && (hud.IsLevelComplete || hud.IsLevelFail), seconds);
        return UIManager.Obj switch
        {
            { IsLevelComplete: true } => "complete",
            { IsLevelFail: true } => "fail",
            _ => "timeout",
        };
    }

    /// <summary>Leaves the finished race and starts the next one on <paramref name="level"/>, taking turns between the ways out.</summary>
    private static string Leave(HeadlessHost host, string outcome, int race, int level)
    {
        string exit = (race % 3) switch { 0 => "retry", 1 => "next", _ => "home" };
        if (outcome == "fail" && exit == "retry")
            exit = "next";
        SceneHandover.CurrentLevel = level;
        Autopilot.IsOn = (race + 1) % IdleRaceEvery != 0;
        if (outcome == "timeout")
        {
            Wait(host, () => Visible(host, "PauseBtn"), PageWaitSeconds);
            host.Click("PauseBtn");
            exit = exit == "retry" ? "retry" : "home";
        }
        host.Click(exit switch { "retry" => "RetryBtn", "next" => "NextBtn", _ => "HomeBtn" });
        if (exit == "retry")
            return exit;
        Wait(host, () => host.Engine.Scenes.ActiveScene.Name == GameScenes.Menu && (Visible(host, "LevelSelectionPage") || Visible(host, "MainMenu")), PageWaitSeconds);
        if (Visible(host, "MainMenu"))
            host.Click("SinglePlayerBtn");
        // The level page opens on the page of the highest open level (the first once all are won); its page buttons turn it to the level's page.
        LevelSelectionPage levels = LevelSelectionPage.Obj!;
        int page = (level - 1) / 5;
        for (int turns = 0; turns < LevelSelectionPage.PageOffsets.Length && levels.ShownPage != page; turns++)
            host.Click(levels.ShownPage > page ? "LevelsPrevPageBtn" : "LevelsNextPageBtn");
        host.Click("Level" + level);
        Wait(host, () => Visible(host, "UpgradePage"), PageWaitSeconds);
        host.Click("SelectBusBtn");
        Wait(host, () => host.Engine.Scenes.ActiveScene.Name == GameScenes.Game, PageWaitSeconds);
        return exit;
    }

    private static readonly Queue<string> log = new();

    /// <summary>Keeps the last lines of the game's log for the message of a soak that gets stuck.</summary>
    private static void Remember(string line)
    {
        log.Enqueue(line);
        if (log.Count > 8)
            log.Dequeue();
    }

    private static bool Visible(HeadlessHost host, string name) => host.Engine.Find(name) is { ActiveInHierarchy: true };

    private static void Wait(HeadlessHost host, Func<bool> condition, double seconds)
    {
        if (!host.RunUntil(condition, seconds))
            throw new InvalidOperationException($"soak: the game did not reach the expected page within {seconds} s (scene {host.Engine.Scenes.ActiveScene.Name}; last log: {string.Join(" | ", log.TakeLast(8))})");
    }

    private static int ObjectCount(GameEngine engine) => engine.Scenes.LoadedScenes.Sum(s => s.Roots.Sum(root => Count(root.Transform)));

    private static int Count(Transform t) => 1 + t.Children.Sum(Count);

    /// <summary>The managed heap after a full, compacting collection, and the process's resident set, in MB.</summary>
    private static (double Heap, double Rss) Memory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        double heap = GC.GetTotalMemory(forceFullCollection: false) / 1048576.0;
        return (heap, ResidentBytes() / 1048576.0);
    }

    private static long ResidentBytes()
    {
        const string Status = "/proc/self/status";
        if (File.Exists(Status))
        {
            foreach (string line in File.ReadLines(Status))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                    return kb * 1024;
            }
        }
        using Process self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    private static bool TryParse(string[] args, out int races, out double seconds)
    {
        (races, seconds) = (0, DefaultRaceSeconds);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--races" when int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int n) && n > 0:
                    races = n;
                    break;
                case "--seconds" when double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out double s) && s > 0:
                    seconds = s;
                    break;
                default:
                    return false;
            }
        }
        return races > 0 && args.Length % 2 == 0;
    }
}
