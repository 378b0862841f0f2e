using System.Globalization;

namespace BusDash.Engine.Hosting;

/// <summary>The host's options on the program's command line; the game parses its own (<see cref="IGame.Options"/>).</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    /// <summary>Stop after this many simulated seconds (headless).</summary>
    public double? Seconds { get; init; }

    public string? ScriptFile { get; init; }

    public bool Dump { get; init; }

    public string? DataDir { get; init; }

    public bool Offline { get; init; }

    public string? ScreenshotFile { get; init; }

    /// <summary>When the screenshot is taken, in seconds since start.</summary>
    public double ScreenshotAt { get; init; } = 3;

    public int? Seed { get; init; }

    /// <summary>Windowed: frames advance the headless mode's simulated clock instead of following the wall clock.</summary>
    public bool SimulatedClock { get; init; }

    /// <summary>Overrides the deployment file's configuration host: "embedded", "none" or an http(s) address.</summary>
    public string? ConfigHost { get; init; }

    /// <summary>Overrides the deployment file's services: "embedded", "none" or an http(s) address.</summary>
    public string? Services { get; init; }

    public bool Help { get; init; }

    /// <summary>Whether every log line is shown on the console too, not only warnings and errors (--verbose).</summary>
    public bool Verbose { get; init; }

    /// <summary>Whether the program's version was asked for (--version).</summary>
    public bool Version { get; init; }

    /// <summary>
    /// The D-Bus address desktop notifications go to; null: the desktop session's bus for a window and
    /// none for a headless run. Not on the command line: tests point it at a bus of their own.
    /// </summary>
    public string? NotificationBus { get; init; }

    /// <summary>The program's icon (a PNG file), shown beside its desktop notifications; null: none. Not on the command line.</summary>
    public string? IconFile { get; init; }

    /// <summary>
    /// The program's embedded service, which "embedded" configuration host and services mean; null in a
    /// program that runs none (a test that needs no service), where both are off. Not on the command line.
    /// </summary>
    public IEmbeddedServiceFactory? EmbeddedServices { get; init; }

    /// <summary>The date, time of day and time zone of the run and of its embedded service; null: the system's. Not on the command line: tests fix it.</summary>
    public TimeProvider? WallClock { get; init; }

    /// <summary>The host's own lines of the help text; the game's options and commands follow them.</summary>
    public static string HostOptionsHelp => $"""
          --headless            run the game loop without a window, on a simulated clock, as fast as possible
          --seconds N           stop after N simulated seconds (headless; default 30)
          --script FILE         feed input at given times; each line: SECONDS click NAME | press KEY |
                                hold KEY DURATION | type TEXT | focus lost|back   (# starts a comment);
                                drag X1 Y1 X2 Y2 SECONDS (shares of the window) | wheel NOTCHES |
                                drag NAME DX DY SECONDS (reference pixels, y up) | scroll NAME NOTCHES
                                KEY, in any case:
        {Wrapped(ScriptedInput.KeyNames, 24, 100)}
          --dump                print the active scene's object tree at the end (names, active flags, texts)
          --data-dir DIR        one folder for saved progress, settings, the log and the cache (default: the user's)
          --offline             treat the internet as unreachable
          --verbose             show every log line on the console, not only warnings and errors
                                (the log file in the data folder always has them all)
          --screenshot FILE     windowed: save a PNG of the window and exit
          --at SECONDS          when to take the screenshot (default 3)
          --seed N              seed of the game's random numbers
          --simulated-clock     windowed: run on the simulated clock of --headless (1/60 s a frame, downloads
                                waited for, scenes built at once) as fast as the window draws, so a scripted run
                                repeats; with --screenshot only the last second before it is drawn
          --config-host HOST    where the configuration documents come from: embedded (the shipped ones,
                                the default), none (code defaults only) or an http(s) address
          --services HOST       where the players, leaderboard, achievements and notifications are kept:
                                embedded (by the game itself, the default), none (offline) or an http(s) address
        """;

    /// <summary>The words joined by commas in lines of at most <paramref name="width"/> characters, each indented.</summary>
    private static string Wrapped(IReadOnlyList<string> words, int indent, int width)
    {
        var text = new System.Text.StringBuilder();
        var line = new System.Text.StringBuilder(new string(' ', indent));
        for (int i = 0; i < words.Count; i++)
        {
            string word = words[i] + (i < words.Count - 1 ? "," : "");
            if (line.Length > indent && line.Length + 1 + word.Length > width)
            {
                text.AppendLine(line.ToString().TrimEnd());
                line.Clear().Append(' ', indent);
            }
            line.Append(line.Length > indent ? " " : "").Append(word);
        }
        return text.Append(line).ToString();
    }

    /// <summary>
    /// Parses the host's options and hands those of <paramref name="gameOptions"/> to the game as they come;
    /// throws <see cref="FormatException"/> with a readable message on a bad one.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, IReadOnlyList<GameOption>? gameOptions = null)
    {
        var o = new LaunchOptions();
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value() => OptionValue(args, ref i);
            if (!given.Add(arg == "-h" ? "--help" : arg))
                throw new FormatException($"{arg} is given more than once.");
            o = arg switch
            {
                "--headless" => o with { Headless = true },
                "--seconds" => o with { Seconds = PositiveNumber(arg, Value()) },
                "--script" => o with { ScriptFile = Value() },
                "--dump" => o with { Dump = true },
                "--data-dir" => o with { DataDir = DataDirValue(Value()) },
                "--offline" => o with { Offline = true },
                "--screenshot" => o with { ScreenshotFile = Value() },
                "--at" => o with { ScreenshotAt = PositiveNumber(arg, Value()) },
                "--simulated-clock" => o with { SimulatedClock = true },
                "--seed" => o with { Seed = int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : throw new FormatException("--seed needs a whole number.") },
                "--config-host" => o with { ConfigHost = HostValue(arg, Value()) },
                "--services" => o with { Services = HostValue(arg, Value()) },
                "--help" or "-h" => o with { Help = true },
                "--version" => o with { Version = true },
                "--verbose" => o with { Verbose = true },
                _ => ApplyGameOption(o, gameOptions?.FirstOrDefault(g => g.Name == arg) ?? throw new FormatException($"Unknown option '{arg}'. Try --help."), Value),
            };
        }
        return Conflict(o, given.Contains("--at")) is string conflict ? throw new FormatException(conflict) : o;
    }

    /// <summary>
    /// The value after the option at <paramref name="i"/>, which then points at it. A word that starts
    /// with "--" is the next option, not a value: "--data-dir --offline" lacks its folder.
    /// </summary>
    /// <exception cref="FormatException">the option has no value</exception>
    public static string OptionValue(IReadOnlyList<string> args, ref int i) =>
        i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
            ? args[++i]
            : throw new FormatException($"{args[i]} needs a value.");

    /// <summary>A --data-dir value that can name a folder at all; whether the folder can be made is found when it is.</summary>
    /// <exception cref="FormatException">the value is blank or holds a character no path may hold</exception>
    public static string DataDirValue(string text) =>
        text.Trim().Length > 0 && text.IndexOfAny(System.IO.Path.GetInvalidPathChars()) < 0
            ? text
            : throw new FormatException($"--data-dir needs the path of a folder, not '{text}'.");

    /// <summary>Why options that each parsed do not go together, or null.</summary>
    private static string? Conflict(LaunchOptions o, bool atGiven) =>
        o.Seconds is not null && !o.Headless ? "--seconds needs --headless (a window runs until it is closed)."
        : o.ScreenshotFile is not null && o.Headless ? "--screenshot is taken from the window; it cannot go with --headless."
        : atGiven && o.ScreenshotFile is null ? "--at needs --screenshot."
        : null;

    private static LaunchOptions ApplyGameOption(LaunchOptions o, GameOption option, Func<string> value) =>
        option.Apply(option.ValueName is null ? null : value()) is string refusal
            ? throw new FormatException($"{option.Name} {refusal}.")
            : o;

    private static string HostValue(string option, string text) =>
        DeploymentSettings.IsValidConfigHost(text)
            ? DeploymentSettings.NormalizeHost(text)
            : throw new FormatException($"{option} needs embedded, none or an http(s) address, not '{text}'.");

    private static double PositiveNumber(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= 0 && double.IsFinite(v)
            ? v
            : throw new FormatException($"{option} needs a number of seconds, not '{text}'.");
}
