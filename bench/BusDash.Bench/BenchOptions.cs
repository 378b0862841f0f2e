using System.Globalization;
using BusDash.Platform;

namespace BusDash.Bench;

internal sealed record BenchOptions(int? Level, double Seconds)
{
    /// <summary>Frames run before measuring: the first chunks are baked and the code is compiled.</summary>
    public const double WarmUpSeconds = 2;

    public static bool TryParse(string[] args, out BenchOptions options)
    {
        options = new BenchOptions(null, 25);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--level" when int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int level) && level is >= 1 and <= 15:
                    options = options with { Level = level };
                    break;
                case "--seconds" when double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out double seconds) && seconds > 0:
                    options = options with { Seconds = seconds };
                    break;
                default:
                    return false;
            }
        }
        return args.Length % 2 == 0;
    }

    /// <summary>The game set to start straight in a race of <paramref name="level"/> with the autopilot driving.</summary>
    public static BusDashGame RaceGame(int level) => new() { Race = level, Autopilot = true };

    /// <summary>The launch options of every bench run: seed 1, no configuration host, no network.</summary>
    public static LaunchOptions Launch(string dataDir) => new()
    {
        Seed = 1,
        DataDir = dataDir,
        ConfigHost = "none",
        Offline = true,
    };
}
