using System.Diagnostics;
using System.Globalization;
using BusDash.Desktop;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Race;
using Raylib_cs;

namespace BusDash.Bench;

/// <summary>
/// How soon a fresh process shows its first frame: an empty Raylib-cs window of the game's size
/// against the game's plain launch (a returning player, the embedded configuration host) and a
/// <c>--race</c> run, each a child process of this one, taken in turn so all three see the same
/// machine. A child reads the same monotonic clock as its parent (the stopwatch's), so it reports
/// its moments as timestamps and the parent subtracts the moment it started the process.
/// </summary>
internal static class StartupBench
{
    public const string ChildCommand = "startup-child";

    /// <summary>A child that has shown nothing after this many seconds is given up on.</summary>
    private const double ChildLimitSeconds = 30;

    /// <summary>The frames a second the empty window and the game's runs are held to, so their frames are alike.</summary>
    private const int EmptyWindowRate = 120;

    /// <summary>
    /// Each child has to print all four, even one without a scene, or RunChild rejects it.
    /// </summary>
    private static readonly string[] Moments = ["main", "init", "first", "scene"];

    public static int Run(BenchOptions options)
    {
        int level = options.Level ?? 4;
        string data = Directory.CreateTempSubdirectory("busdash-startup").FullName;
        try
        {
            // Done once, before the first child starts, so its cost is in no measurement. The menu
            // and race children of all rounds then share this folder.
            BenchOptions.MakeReturningPlayer(data);
            // The order matters: Print takes index 0 as the base of its ratios. A null SceneLabel
            // leaves the scene figures out of that kind's line.
            var kinds = new (string Name, string[] Args, string? SceneLabel)[]
            {
                ("empty Raylib-cs window", ["empty"], null),
                ("menu (plain launch)", ["menu", data], "menu scene"),
                ($"race (--race {level})", ["race", data, level.ToString(CultureInfo.InvariantCulture)], "race drawn"),
            };
            // One list per kind, under the same index as in kinds, with one dictionary per round.
            var results = kinds.Select(_ => new List<Dictionary<string, double>>()).ToArray();
            for (int run = 0; run < options.Runs; run++)
            {
                for (int k = 0; k < kinds.Length; k++)
                {
                    // Returns only after the child has exited, so two children never compete for
                    // the machine.
                    Dictionary<string, double>? moments = RunChild(kinds[k].Args);
                    if (moments is null)
                        return 1;
                    results[k].Add(moments);
                }
            }
            Print(level, options.Runs, kinds.Select(k => (k.Name, k.SceneLabel)).ToArray(), results);
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>What a child process does: shows its frames and prints when, as stopwatch timestamps.</summary>
    public static int Child(string[] args, long mainAt)
    {
        Console.WriteLine(Line("main", mainAt));
        return args[0] switch
        {
            "empty" => EmptyWindow(),
            "menu" => Game(new BusDashGame(), BenchOptions.Menu(args[1]), e => e.Scenes.ActiveScene.Name == Kit.GameScenes.Menu),
            "race" => Game(new BusDashGame { Race = int.Parse(args[2], CultureInfo.InvariantCulture) }, new LaunchOptions { DataDir = args[1], EmbeddedServices = EmbeddedService.Factory }, RaceDrawn),
            _ => 2,
        };
    }

    /// <summary>The race itself is on screen: its level built and the player's bus placed on it.</summary>
    private static bool RaceDrawn(GameEngine engine) => IngameManager.Obj is { _player: not null, _level: not null };

    private static int EmptyWindow()
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Console.WriteLine(Line("init", Stopwatch.GetTimestamp()));
        Raylib.InitWindow((int)Canvas.ReferenceWidth, (int)Canvas.ReferenceHeight, "empty");
        Raylib.SetTargetFPS(EmptyWindowRate);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 36, 255));
        Raylib.EndDrawing();
        long shown = Stopwatch.GetTimestamp();
        Console.WriteLine(Line("first", shown));
        Console.WriteLine(Line("scene", shown));
        Raylib.CloseWindow();
        return 0;
    }

    private static int Game(BusDashGame game, LaunchOptions options, Func<GameEngine, bool> sceneShown)
    {
        Console.WriteLine(Line("init", Stopwatch.GetTimestamp()));
        long started = Stopwatch.GetTimestamp();
        bool first = true;
        return DesktopHost.Run(game, options, engine =>
        {
            long now = Stopwatch.GetTimestamp();
            if (first)
            {
                Console.WriteLine(Line("first", now));
                // The frames to the scene come at the cap the empty window's do, whatever the display's rate.
                engine.Window.FrameRate = FrameRate.Parse(EmptyWindowRate.ToString(CultureInfo.InvariantCulture))!.Value;
            }
            first = false;
            if (sceneShown(engine))
            {
                Console.WriteLine(Line("scene", now));
                return false;
            }
            return Stopwatch.GetElapsedTime(started, now).TotalSeconds < ChildLimitSeconds;
        });
    }

    private static string Line(string name, long timestamp) => string.Create(CultureInfo.InvariantCulture, $"{name} {timestamp}");

    /// <summary>Runs one child and reads its moments as milliseconds since the process was started.</summary>
    private static Dictionary<string, double>? RunChild(string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ChildCommand);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        // Read before Process.Start, so creating the process is part of the measured time.
        long before = Stopwatch.GetTimestamp();
        using Process child = Process.Start(start)!;
        // Read alongside standard output: a child that filled the error pipe with nobody reading
        // would block, and the loop below would wait for it forever.
        Task<string> errors = child.StandardError.ReadToEndAsync();
        var moments = new Dictionary<string, double>();
        while (child.StandardOutput.ReadLine() is string line)
        {
            string[] parts = line.Split(' ');
            // The game may write lines of its own to the same output; only a known name followed
            // by a whole number is taken.
            if (parts.Length == 2 && Moments.Contains(parts[0]) && long.TryParse(parts[1], CultureInfo.InvariantCulture, out long at))
                moments[parts[0]] = Stopwatch.GetElapsedTime(before, at).TotalMilliseconds;
        }
        child.WaitForExit();
        // The complete set of moments decides, not the exit code, which appears only in the error
        // message.
        if (Moments.All(moments.ContainsKey))
            return moments;
        Console.Error.WriteLine($"startup child '{string.Join(' ', args)}' exited with {child.ExitCode} before showing its frames:");
        Console.Error.WriteLine(errors.Result);
        return null;
    }

    private static void Print(int level, int runs, (string Name, string? SceneLabel)[] kinds, List<Dictionary<string, double>>[] results)
    {
        // With from given, the difference is taken within each process before the median. For
        // first 300, 500, 420 and init 100, 350, 200 the differences are 200, 150, 220 and the
        // result is 200, whereas subtracting the two medians would give 220. An even count
        // averages the middle two values; at least one run is needed, which BenchOptions ensures
        // by refusing --runs below 1.
        double Median(int kind, string moment, string? from = null)
        {
            List<double> values = [.. results[kind].Select(m => m[moment] - (from is null ? 0 : m[from])).Order()];
            return values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"start-up at {Canvas.ReferenceWidth}x{Canvas.ReferenceHeight}, medians of {runs} fresh processes each, milliseconds"));
        Console.WriteLine("  from process start | from InitWindow (from Main to InitWindow); × = against the empty window");
        // The bases for the ratios, one counted from process start and one from init; the empty
        // window's own line therefore shows 1.00 for both.
        double emptyFirst = Median(0, "first"), emptyInit = Median(0, "first", "init");
        for (int k = 0; k < kinds.Length; k++)
        {
            double first = Median(k, "first"), init = Median(k, "first", "init"), main = Median(k, "main");
            string line = string.Create(inv, $"  {kinds[k].Name,-24} first frame {first,5:0} ({first / emptyFirst:0.00}×) | {init,5:0} ({init / emptyInit:0.00}×)   main at {main:0}, window asked for at {Median(k, "init"):0}");
            if (kinds[k].SceneLabel is string label)
            {
                double scene = Median(k, "scene"), sceneInit = Median(k, "scene", "init");
                line += string.Create(inv, $"; {label} {scene:0} ({scene / emptyFirst:0.00}×) | {sceneInit:0} ({sceneInit / emptyInit:0.00}×)");
            }
            Console.WriteLine(line);
        }
    }
}
