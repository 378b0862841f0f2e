/*
 * Holds the program's command line as an immutable record and parses it. Parse walks the arguments
 * once, copying the record for each option it recognises, and the small helpers below it check and
 * convert the values. Bad input surfaces as a FormatException whose message names the option. An
 * option that is not given keeps its default, and null means "not set" for the nullable ones.
 */
using System.Globalization;

namespace BusDash.Platform;

/// <summary>The command line of the program.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// GameLauncher also reads this to keep the platform it creates from launching a browser.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many simulated seconds (headless).</summary>
    public double? Seconds { get; init; }

    public string? ScriptFile { get; init; }

    public bool Dump { get; init; }

    /// <summary>
    /// Null selects a folder named after the game's title under the user's local application data;
    /// see DataFolder.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// Makes MachinePlatform report the internet as unreachable without looking at the network
    /// adapters.
    /// </summary>
    public bool Offline { get; init; }

    public string? ScreenshotFile { get; init; }

    /// <summary>When the screenshot is taken, in seconds since start.</summary>
    public double ScreenshotAt { get; init; } = 3;

    public int? Seed { get; init; }

    /// <summary>Overrides the deployment file's configuration host: "embedded", "none" or an http(s) address.</summary>
    public string? ConfigHost { get; init; }

    /// <summary>
    /// Only a flag: Parse carries on after it, so a bad option later in the line still throws.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Start straight in a race of this level, skipping the start-up road and the menu.</summary>
    public int? Race { get; init; }

    /// <summary>The bus (garage index from 0) of a race started with <see cref="Race"/>.</summary>
    public int? Bus { get; init; }

    public bool Multiplayer { get; init; }

    /// <summary>The computer drives the player's bus (for demonstrations and testers).</summary>
    public bool Autopilot { get; init; }

    /// <summary>
    /// Kept by hand beside the switch in Parse, so a new option must be added to both. Parse itself
    /// checks only the lower bounds of LEVEL and of the bus number.
    /// </summary>
    public const string Usage = """
        Usage: BusDash.Desktop [options]

          --headless            run the game loop without a window, on a simulated clock, as fast as possible
          --seconds N           stop after N simulated seconds (headless; default 30)
          --script FILE         feed input at given times; each line: SECONDS click NAME | press KEY |
                                hold KEY DURATION | type TEXT   (# starts a comment)
          --dump                print the active scene's object tree at the end (names, active flags, texts)
          --data-dir DIR        folder of saved progress, settings and the log (default: the user's data folder)
          --offline             treat the internet as unreachable
          --screenshot FILE     windowed: save a PNG of the window and exit
          --at SECONDS          when to take the screenshot (default 3)
          --seed N              seed of the game's random numbers
          --config-host HOST    where the configuration documents come from: embedded (the shipped ones,
                                the default), none (code defaults only) or an http(s) address
          --race LEVEL          start straight in a race of level LEVEL (1-15)
          --bus N               with --race: drive bus N of the garage (0-11; default 0)
          --multiplayer         with --race: race against the rival bus
          --autopilot           the computer drives the player's bus in every race
          --help                show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a readable message on a bad one.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        // Each option replaces the record with a changed copy, so order is free and a repeated
        // option takes its last value: "--seed 1 --seed 2" leaves 2.
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Advances the loop's own index, so the value is not read again as an option. With
            // "--seed 7 --dump", i goes from 0 to 1 to return "7", and the loop then continues at
            // "--dump". Call it once per option. It takes whatever comes next, even text starting
            // with a dash, which lets "--seed -5" work.
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{arg} needs a value.");
            // Only the matching arm is evaluated, so flags such as "--dump" consume no value.
            o = arg switch
            {
                "--headless" => o with { Headless = true },
                "--seconds" => o with { Seconds = PositiveNumber(arg, Value()) },
                "--script" => o with { ScriptFile = Value() },
                "--dump" => o with { Dump = true },
                "--data-dir" => o with { DataDir = Value() },
                "--offline" => o with { Offline = true },
                "--screenshot" => o with { ScreenshotFile = Value() },
                "--at" => o with { ScreenshotAt = PositiveNumber(arg, Value()) },
                "--seed" => o with { Seed = int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : throw new FormatException("--seed needs a whole number.") },
                "--config-host" => o with { ConfigHost = ConfigHostValue(Value()) },
                "--race" => o with { Race = WholeNumber(arg, Value(), 1) },
                "--bus" => o with { Bus = WholeNumber(arg, Value(), 0) },
                "--multiplayer" => o with { Multiplayer = true },
                "--autopilot" => o with { Autopilot = true },
                "--help" or "-h" => o with { Help = true },
                _ => throw new FormatException($"Unknown option '{arg}'. Try --help."),
            };
        }
        return o;
    }

    /// <summary>
    /// The minimum is inclusive: "--bus 0" passes with min 0, while "--race 0" throws with min 1.
    /// Fractions and numbers beyond the int range fail the parse and give the same message.
    /// </summary>
    private static int WholeNumber(string option, string text, int min) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min
            ? v
            : throw new FormatException($"{option} needs a whole number of at least {min}, not '{text}'.");

    /// <summary>
    /// Validated first, then normalized, because GameLauncher compares the stored host with the
    /// embedded keyword by plain equality.
    /// </summary>
    private static string ConfigHostValue(string text) =>
        DeploymentSettings.IsValidConfigHost(text)
            ? DeploymentSettings.NormalizeHost(text)
            : throw new FormatException($"--config-host needs embedded, none or an http(s) address, not '{text}'.");

    /// <summary>
    /// Zero is accepted; negative numbers, NaN and infinity are not. The invariant culture makes
    /// "1.5" mean the same on every machine.
    /// </summary>
    private static double PositiveNumber(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= 0 && double.IsFinite(v)
            ? v
            : throw new FormatException($"{option} needs a number of seconds, not '{text}'.");
}
