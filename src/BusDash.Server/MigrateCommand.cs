/*
 * Copies a SQLite database into a PostgreSQL one from the command line. RunAsync gets the
 * arguments that follow the word "migrate", has Parse turn them into a source and a target or else
 * a problem, and leaves the copying to StoreMigration.CopyAsync. It returns one of ServerProgram's
 * exit statuses and writes one report, to the output on success and to the error output otherwise.
 */
using BusDash.Service.Store;
using Npgsql;

namespace BusDash.Server;

/// <summary>
/// "migrate --from FILE --to DATABASE": copies a SQLite file's players, tokens' hashes, scores,
/// achievements and notifications into an empty PostgreSQL database, and prints what it copied.
/// </summary>
public static class MigrateCommand
{
    public const string Name = "migrate";

    public const string Usage = "usage: BusDash.Server migrate --from FILE --to CONNECTION (a PostgreSQL connection string or postgres:// address)";

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        (string? from, string? to, string? problem) = Parse(args);
        if (problem is not null)
        {
            await errors.WriteLineAsync($"BusDash.Server migrate: {problem}\n{Usage}").ConfigureAwait(false);
            return ServerProgram.BadCommandLine;
        }
        // Parse found no problem, so from and to are both non-null from here on. The messages
        // below print this description instead of the raw connection string, which may hold a
        // password.
        string shown = PostgresAddress.Describe(to!);
        try
        {
            IReadOnlyList<(string Table, long Rows)> copied = await StoreMigration.CopyAsync(Path.GetFullPath(from!), to!).ConfigureAwait(false);
            await output.WriteLineAsync($"copied {from} into {shown}: {string.Join(", ", copied.Select(c => $"{c.Rows} {c.Table}"))}; the counts match").ConfigureAwait(false);
            return ServerProgram.Stopped;
        }
        catch (Exception e) when (e is InvalidOperationException or NpgsqlException or Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            await errors.WriteLineAsync($"BusDash.Server migrate: nothing copied into {shown}: {e.Message.ReplaceLineEndings(" ")}").ConfigureAwait(false);
            return ServerProgram.CannotStart;
        }
    }

    private static (string? From, string? To, string? Problem) Parse(IReadOnlyList<string> args)
    {
        string? from = null, to = null;
        // Arguments are taken in pairs, name then value. A value may not begin with "--", so
        // "--from --to x" stops at the first pair with "--from needs a value".
        for (int i = 0; i < args.Count; i += 2)
        {
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            if (value is null || value.StartsWith("--", StringComparison.Ordinal))
                return (null, null, $"{args[i]} needs a value");
            switch (args[i])
            {
                case "--from" when from is null:
                    from = value;
                    break;
                case "--to" when to is null:
                    to = value;
                    break;
                // Reached when a guard above fails, that is, when the option already has its
                // value.
                case "--from" or "--to":
                    return (null, null, $"{args[i]} is given twice");
                default:
                    return (null, null, $"unknown option '{args[i]}'");
            }
        }
        if (from is null || to is null)
            return (null, null, "both --from and --to are needed");
        if (!PostgresAddress.IsPostgres(to))
            return (null, null, "--to must name a PostgreSQL database (Host=…;Database=… or postgres://…)");
        try
        {
            // Called just for the ArgumentException it may throw: a malformed address then ends as
            // a bad command line, before the copy is tried.
            PostgresAddress.ConnectionString(to);
        }
        catch (ArgumentException e)
        {
            // Cuts off the " (Parameter 'name')" that ArgumentException adds to its message.
            return (null, null, $"--to: {e.Message.Split(" (Parameter", 2)[0]}");
        }
        return (from, to, null);
    }
}
