using System.Text.RegularExpressions;
using Npgsql;

namespace BusDash.Service.Store;

/// <summary>
/// The database setting: a PostgreSQL connection string ("Host=…;Database=…") or address
/// (postgres://user:password@host:port/database?sslmode=require) names a PostgreSQL database; anything
/// else is the path of a SQLite file.
/// </summary>
public static partial class PostgresAddress
{
    /// <summary>Whether <paramref name="database"/> names a PostgreSQL database rather than a SQLite file.</summary>
    public static bool IsPostgres(string database) =>
        database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
        || database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
        || HostKey().IsMatch(database);

    /// <summary>
    /// The Npgsql connection string for <paramref name="database"/>; throws an <see cref="ArgumentException"/>
    /// (whose message holds no password) when it is neither a connection string nor an address Npgsql takes.
    /// </summary>
    public static string ConnectionString(string database)
    {
        if (!database.Contains("://", StringComparison.Ordinal))
        {
            try
            {
                return new NpgsqlConnectionStringBuilder(database).ConnectionString;
            }
            catch (ArgumentException e)
            {
                throw new ArgumentException($"not a PostgreSQL connection string ({e.Message.Split('\'')[0].TrimEnd()})", nameof(database));
            }
        }
        if (!Uri.TryCreate(database, UriKind.Absolute, out Uri? url) || url.Host.Length == 0)
            throw new ArgumentException("not a postgres:// address (postgres://user:password@host:port/database)", nameof(database));
        var builder = new NpgsqlConnectionStringBuilder { Host = url.Host };
        if (url.Port > 0)
            builder.Port = url.Port;
        string[] user = url.UserInfo.Split(':', 2);
        if (user[0].Length > 0)
            builder.Username = Uri.UnescapeDataString(user[0]);
        if (user.Length > 1)
            builder.Password = Uri.UnescapeDataString(user[1]);
        string name = Uri.UnescapeDataString(url.AbsolutePath.TrimStart('/'));
        if (name.Length > 0)
            builder.Database = name;
        foreach (string pair in url.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = pair.Split('=', 2);
            string key = Uri.UnescapeDataString(kv[0]);
            try
            {
                builder[key] = kv.Length > 1 ? Uri.UnescapeDataString(kv[1]) : "";
            }
            catch (ArgumentException)
            {
                throw new ArgumentException($"the address's option '{key}' is not one Npgsql knows", nameof(database));
            }
        }
        return builder.ConnectionString;
    }

    /// <summary>Where <paramref name="database"/> points, for the log: host, port, database and user, never the password.</summary>
    public static string Describe(string database)
    {
        var builder = new NpgsqlConnectionStringBuilder(ConnectionString(database));
        return $"postgresql://{(builder.Username is string u ? u + "@" : "")}{builder.Host}:{builder.Port}/{builder.Database ?? builder.Username}";
    }

    [GeneratedRegex(@"(^|;)\s*(host|server)\s*=", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex HostKey();
}
