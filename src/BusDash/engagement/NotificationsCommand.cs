using System.Globalization;
using BusDash.Engine.Hosting;
using BusDash.Engine.Online;

namespace BusDash.Engagement;

/// <summary>
/// Lists the notifications the service holds for this installation's player and not delivered yet,
/// with when each is due. Reads the data folder and the deployment settings as the game does, and
/// changes neither: a missing folder is not made and no log is written; the embedded service is
/// started on the folder's database for the time of the listing. Exit status 0 when the list was
/// read (also when the installation has no player on a service that answers), 1 when the service is
/// off or cannot be reached or the folder cannot be one, 2 for a bad command line.
/// </summary>
public static class NotificationsCommand
{
    public const string Command = "notifications";

    public const string Arguments = "[--data-dir DIR] [--services HOST]";

    public const string Usage = $"Usage: BusDash.Desktop {Command} {Arguments}";

    /// <param name="program">the options the program gives every launch: its embedded service</param>
    public static int Run(IGame game, IReadOnlyList<string> args, TextWriter output, TextWriter errors, LaunchOptions program, Func<DateTimeOffset>? now = null)
    {
        if (Parse(args, errors, program) is not LaunchOptions options)
            return 2;
        using var service = new CommandServices(game, options);
        if (service.IsOff)
        {
            output.WriteLine("The services are off (services = none): there is nothing to list.");
            return 1;
        }
        if (service.PlayerFileProblem() is string problem)
        {
            output.WriteLine($"Cannot read the notifications: {problem}.");
            return 1;
        }
        if (service.Player is not PlayerCredentials player)
        {
            // "No player yet" is an answer only from a service that is there to have none.
            if (service.Unreachable() is string why)
            {
                output.WriteLine($"Cannot read the notifications: {service.Where} cannot be reached ({why}).");
                return 1;
            }
            output.WriteLine($"This installation has no player on {service.Where} yet, so nothing is scheduled for it.");
            return 0;
        }
        ServiceCall<NotificationList> call = service.Connect().Notifications.Scheduled();
        // A command of the command line: it has nothing else to do while the service answers.
        call.Completion.Wait();
        if (call.Value is not NotificationList list)
        {
            output.WriteLine($"Cannot read the notifications: {service.Where} cannot be reached ({call.Error}).");
            return 1;
        }
        Print(output, player, service.Where, list.Notifications, (now ?? (() => DateTimeOffset.Now))());
        return 0;
    }

    private static void Print(TextWriter output, PlayerCredentials player, string where, IReadOnlyList<ScheduledNotification> scheduled, DateTimeOffset now)
    {
        output.WriteLine($"Notifications for player {player.PlayerId} on {where}:");
        foreach (ScheduledNotification n in scheduled)
        {
            string coins = n.Data is { } data && data.TryGetValue("coins", out string? c) ? $"  [{c} coins]" : "";
            string text = n.Contents.GetValueOrDefault("en") ?? "";
            output.WriteLine($"  #{n.Id,-5} due {n.SendAfter.ToLocalTime().ToString("ddd d MMM yyyy HH:mm", CultureInfo.InvariantCulture)} ({Relative(n.SendAfter - now)})  \"{text}\"{coins}");
        }
        output.WriteLine(scheduled.Count switch
        {
            0 => "Nothing is scheduled.",
            1 => "1 notification scheduled.",
            int count => $"{count} notifications scheduled.",
        });
    }

    private static string Relative(TimeSpan until)
    {
        if (until <= TimeSpan.Zero)
            return "due now, not delivered yet";
        int hours = (int)until.TotalHours;
        return hours > 0 ? $"in {hours} h {until.Minutes} min" : $"in {Math.Max(1, until.Minutes)} min";
    }

    private static LaunchOptions? Parse(IReadOnlyList<string> args, TextWriter errors, LaunchOptions program)
    {
        LaunchOptions options = program;
        var given = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                string option = args[i];
                if (option is not ("--data-dir" or "--services"))
                    throw new FormatException($"Unknown option '{option}'.");
                if (!given.Add(option))
                    throw new FormatException($"{option} is given more than once.");
                string value = LaunchOptions.OptionValue(args, ref i);
                options = option == "--data-dir" ? options with { DataDir = LaunchOptions.DataDirValue(value) }
                    : DeploymentSettings.IsValidConfigHost(value) ? options with { Services = DeploymentSettings.NormalizeHost(value) }
                    : throw new FormatException($"--services needs embedded, none or an http(s) address, not '{value}'.");
            }
            return options;
        }
        catch (FormatException e)
        {
            errors.WriteLine(e.Message);
            errors.WriteLine(Usage);
            return null;
        }
    }
}
