using System.Globalization;
using BusDash.Desktop;
using BusDash.Engine.Hosting;

namespace BusDash.Bench;

/// <param name="Level">the level to run; none: every level, each in a fresh process (headless)</param>
/// <param name="Seconds">simulated seconds measured after the warm-up; none: the window bench's default, the headless bench's whole race</param>
/// <param name="Cars">traffic cars the headless bench adds to the level, all driving</param>
/// <param name="Multiplayer">race against the rival bus</param>
internal sealed record BenchOptions(int? Level, double? Seconds, int Cars = 0, bool Multiplayer = false)
{
    /// <summary>Fresh processes started per kind in the start-up bench.</summary>
    public int Runs { get; init; } = 7;

    /// <summary>The window bench measures the main menu alone.</summary>
    public bool MenuOnly { get; init; }

    public static bool TryParse(string[] args, out BenchOptions options)
    {
        options = new BenchOptions(null, null);
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            if (args[i] == "--menu")
            {
                options = options with { MenuOnly = true };
                continue;
            }
            switch (args[i])
            {
                case "--level" when int.TryParse(value, CultureInfo.InvariantCulture, out int level) && level is >= 1 and <= 15:
                    options = options with { Level = level };
                    i++;
                    break;
                case "--runs" when int.TryParse(value, CultureInfo.InvariantCulture, out int runs) && runs > 0:
                    options = options with { Runs = runs };
                    i++;
                    break;
                case "--seconds" when double.TryParse(value, CultureInfo.InvariantCulture, out double seconds) && seconds > 0:
                    options = options with { Seconds = seconds };
                    i++;
                    break;
                case "--cars" when int.TryParse(value, CultureInfo.InvariantCulture, out int cars) && cars is >= 0 and <= 1000:
                    options = options with { Cars = cars };
                    i++;
                    break;
                case "--multiplayer":
                    options = options with { Multiplayer = true };
                    break;
                default:
                    return false;
            }
        }
        return true;
    }

    /// <summary>The options again as arguments, for a fresh process of one level.</summary>
    public IEnumerable<string> ToArguments(int level)
    {
        yield return "--level";
        yield return level.ToString(CultureInfo.InvariantCulture);
        if (Seconds is double seconds)
        {
            yield return "--seconds";
            yield return seconds.ToString(CultureInfo.InvariantCulture);
        }
        if (Cars > 0)
        {
            yield return "--cars";
            yield return Cars.ToString(CultureInfo.InvariantCulture);
        }
        if (Multiplayer)
            yield return "--multiplayer";
    }

    /// <summary>The game set to start straight in a race of <paramref name="level"/> with the autopilot driving.</summary>
    public static BusDashGame RaceGame(int level, bool multiplayer = false) => new() { Race = level, Multiplayer = multiplayer, Autopilot = true };

    /// <summary>The launch options of every bench run: seed 1, no configuration host, no network.</summary>
    public static LaunchOptions Launch(string dataDir) => new()
    {
        Seed = 1,
        DataDir = dataDir,
        ConfigHost = "none",
        Offline = true,
        EmbeddedServices = EmbeddedService.Factory,
    };

    /// <summary>A plain launch (the embedded configuration host) into a data folder made by <see cref="MakeReturningPlayer"/>.</summary>
    public static LaunchOptions Menu(string dataDir) => new() { Seed = 1, DataDir = dataDir, EmbeddedServices = EmbeddedService.Factory };

    /// <summary>A first launch as the screenshots' script plays it: claim the gift, close the menu advert, name the driver, pick a picture, sign in under that name.</summary>
    private const string FirstVisit = "0.5 click ClaimBtn\n4.2 click MenuAdCloseBtn\n4.6 click NameField\n4.8 type Sam\n5.2 click Pic2\n6 click NextBtn\n6.8 click SignInOkBtn";

    /// <summary>Fills a data folder whose player has claimed the welcome gift and named the driver, so a plain launch takes the road to the main menu.</summary>
    public static void MakeReturningPlayer(string dataDir)
    {
        using var host = new HeadlessHost(new BusDashGame(), new LaunchOptions { DataDir = dataDir, Headless = true, EmbeddedServices = EmbeddedService.Factory });
        foreach (ScriptAction action in ScriptedInput.Parse(FirstVisit))
            host.Input.Add(action);
        host.RunFor(7.5);
    }
}
