using System.Globalization;
using BusDash.Platform;

namespace BusDash.Bench;

internal sealed record BenchOptions(int? Level, double Seconds)
{
    /// <summary>Fresh processes started per kind in the start-up bench.</summary>
    public int Runs { get; init; } = 7;

    /// <summary>The window bench measures the main menu alone.</summary>
    public bool MenuOnly { get; init; }

    /// <summary>Frames run before measuring: the first chunks are baked and the code is compiled.</summary>
    public const double WarmUpSeconds = 2;

    public static bool TryParse(string[] args, out BenchOptions options)
    {
        options = new BenchOptions(null, 25);
        for (int i = 0; i < args.Length; i += 2)
        {
            if (args[i] == "--menu")
            {
                options = options with { MenuOnly = true };
                i--;
                continue;
            }
            if (i + 1 >= args.Length)
                return false;
            switch (args[i])
            {
                case "--level" when int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int level) && level is >= 1 and <= 15:
                    options = options with { Level = level };
                    break;
                case "--runs" when int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int runs) && runs > 0:
                    options = options with { Runs = runs };
                    break;
                case "--seconds" when double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out double seconds) && seconds > 0:
                    options = options with { Seconds = seconds };
                    break;
                default:
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A run that starts straight in a race of <paramref name="level"/> (the one place the bench builds
    /// race options): <paramref name="driven"/>, the autopilot drives with seed 1 and nothing is
    /// fetched, so runs compare; otherwise it is the program's plain <c>--race</c>.
    /// </summary>
    public static LaunchOptions Race(int level, string dataDir, bool driven = true) => driven
        ? new() { Race = level, Autopilot = true, Seed = 1, DataDir = dataDir, ConfigHost = "none", Offline = true }
        : new() { Race = level, DataDir = dataDir };

    /// <summary>A plain launch (the embedded configuration host) into a data folder made by <see cref="MakeReturningPlayer"/>.</summary>
    public static LaunchOptions Menu(string dataDir) => new() { Seed = 1, DataDir = dataDir };

    /// <summary>A first launch as the screenshots' script plays it: claim the gift, close the menu advert, name the driver, pick a picture.</summary>
    private const string FirstVisit = "0.5 click ClaimBtn\n4.2 click MenuAdCloseBtn\n4.6 click NameField\n4.8 type Sam\n5.2 click Pic2\n6 click NextBtn";

    /// <summary>Fills a data folder whose player has claimed the welcome gift and named the driver, so a plain launch takes the road to the main menu.</summary>
    public static void MakeReturningPlayer(string dataDir)
    {
        using var host = new HeadlessHost(new BusDashGame(), new LaunchOptions { DataDir = dataDir, Headless = true });
        foreach (ScriptAction action in ScriptedInput.Parse(FirstVisit))
            host.Input.Add(action);
        host.RunFor(7);
    }
}
