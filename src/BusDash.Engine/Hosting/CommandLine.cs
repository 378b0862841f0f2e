using System.Globalization;

namespace BusDash.Engine.Hosting;

/// <summary>
/// The program's command line: the host's own options, those the game adds and the game's
/// commands, one help text for all of them, and exit status 2 with a readable message for a bad one.
/// </summary>
public static class CommandLine
{
    private const int OptionColumn = 22;

    /// <summary>
    /// Runs a game command, prints the help, or parses the options and hands them to <paramref name="play"/>.
    /// A data folder that cannot be used (<see cref="LaunchRefusedException"/>) stops either with its reason and status 1.
    /// </summary>
    /// <param name="embeddedServices">the program's embedded service, handed to the game and its commands in their options</param>
    public static int Run(IReadOnlyList<string> args, IGame game, TextWriter output, TextWriter errors, Func<LaunchOptions, int> play, IEmbeddedServiceFactory? embeddedServices = null)
    {
        try
        {
            return RunOrRefuse(args, game, output, errors, play, new LaunchOptions { EmbeddedServices = embeddedServices });
        }
        catch (LaunchRefusedException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
    }

    private static int RunOrRefuse(IReadOnlyList<string> args, IGame game, TextWriter output, TextWriter errors, Func<LaunchOptions, int> play, LaunchOptions program)
    {
        if (args.Count > 0 && game.Commands.FirstOrDefault(c => c.Name == args[0]) is GameCommand command)
            return command.Run([.. args.Skip(1)], output, errors, program);
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args, game.Options) with { EmbeddedServices = program.EmbeddedServices };
            if (game.CheckOptions() is string conflict)
                throw new FormatException(conflict);
        }
        catch (FormatException e)
        {
            errors.WriteLine(e.Message);
            return 2;
        }
        if (options.Version)
        {
            output.WriteLine(VersionLine(game));
            return 0;
        }
        if (options.Help)
        {
            output.WriteLine(Usage(game));
            return 0;
        }
        if (game.OptionsNote() is string note)
            output.WriteLine(note);
        return play(options);
    }

    /// <summary>The program's name and version, as --version prints it and the log's first line says.</summary>
    public static string VersionLine(IGame game) => $"{game.Title} {ProgramVersion.Current}";

    public static string Usage(IGame game)
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine(VersionLine(game));
        text.AppendLine(CultureInfo.InvariantCulture, $"Usage: {game.Title}.Desktop [options]");
        if (game.Commands.Count > 0)
            text.AppendLine(CultureInfo.InvariantCulture, $"       {game.Title}.Desktop COMMAND ...");
        text.AppendLine();
        text.AppendLine(LaunchOptions.HostOptionsHelp);
        foreach (GameOption option in game.Options)
            AppendEntry(text, option.ValueName is null ? option.Name : $"{option.Name} {option.ValueName}", option.Help);
        AppendEntry(text, "--version", "print the version and exit");
        AppendEntry(text, "--help", "show this text");
        if (game.Commands.Count > 0)
        {
            text.AppendLine();
            text.AppendLine("Commands:");
            foreach (GameCommand c in game.Commands)
            {
                text.AppendLine(CultureInfo.InvariantCulture, $"  {c.Name} {c.Arguments}");
                AppendEntry(text, "", c.Help);
            }
        }
        return text.ToString().TrimEnd();
    }

    private static void AppendEntry(System.Text.StringBuilder text, string left, string help)
    {
        string[] lines = help.Split('\n');
        text.AppendLine(left.Length < OptionColumn ? $"  {left.PadRight(OptionColumn)}{lines[0]}" : $"  {left}\n  {new string(' ', OptionColumn)}{lines[0]}");
        foreach (string more in lines.Skip(1))
            text.AppendLine(CultureInfo.InvariantCulture, $"  {new string(' ', OptionColumn)}{more}");
    }
}
