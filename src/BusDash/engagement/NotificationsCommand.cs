using System.Globalization;
using BusDash.Platform;

namespace BusDash.Engagement;

/// <summary>
/// Lists the notifications the service holds for this installation's player and not delivered yet,
/// with when each is due. Reads the data folder and the deployment settings as the game does; the
/// embedded service is started on the folder's database for the time of the listing. Exit status 0
/// when the list was read (also when the installation has no player yet), 1 when the service is off
/// or cannot be reached, 2 for a bad command line.
/// </summary>
public static class NotificationsCommand
{
    public const string Command = "notifications";

    public const string Arguments = "[--data-dir DIR] [--services HOST]";

    public const string Usage = $"Usage: BusDash.Desktop {Command} {Arguments}";

    public static int Run(IGame game, IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<DateTimeOffset>? now = null)
    {
        if (Parse(args, errors) is not LaunchOptions options)
            return 2;
        LaunchServices prepared = GameLauncher.Prepare(game, options, echoLog: false);
        EngineServices services = prepared.Services!;
        using OnlineServices online = services.Online!;
        try
        {
            prepared.StartEmbeddedService();
            string where = prepared.Server is not null && online.Connection.Address == prepared.Server.Address
                ? "the embedded service"
                : "the service at " + services.Deployment!.Services;
            if (online.Connection.IsOffline)
            {
                output.WriteLine("The services are off (services = none): there is nothing to list.");
                return 1;
            }
            if (online.Players.Credentials is not PlayerCredentials player)
            {
                output.WriteLine($"This installation has no player on {where} yet, so nothing is scheduled for it.");
                return 0;
            }
            ServiceCall<NotificationList> call = online.Notifications.Scheduled();
            call.Completion.Wait();
            if (call.Value is not NotificationList list)
            {
                output.WriteLine($"Cannot read the notifications: {where} cannot be reached ({call.Error}).");
                return 1;
            }
            Print(output, player, where, list.Notifications, (now ?? (() => DateTimeOffset.Now))());
            return 0;
        }
        finally
        {
            prepared.Server?.Dispose();
            services.Log.Dispose();
        }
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

    private static LaunchOptions? Parse(IReadOnlyList<string> args, TextWriter errors)
    {
        var options = new LaunchOptions { Headless = true };
        for (int i = 0; i < args.Count; i++)
        {
            if (i + 1 >= args.Count || args[i] is not ("--data-dir" or "--services"))
            {
                errors.WriteLine(Usage);
                return null;
            }
            string value = args[++i];
            if (args[i - 1] == "--data-dir")
                options = options with { DataDir = value };
            else if (DeploymentSettings.IsValidConfigHost(value))
                options = options with { Services = DeploymentSettings.NormalizeHost(value) };
            else
            {
                errors.WriteLine($"--services needs embedded, none or an http(s) address, not '{value}'.");
                errors.WriteLine(Usage);
                return null;
            }
        }
        return options;
    }
}
