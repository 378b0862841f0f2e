using System.Collections;
using Microsoft.Extensions.Configuration;

namespace BusDash.Server;

/// <summary>
/// Where the program's settings come from, each overriding the one before: appsettings.json and
/// appsettings.ENVIRONMENT.json in the settings folder, the environment (every variable, "__" for
/// ":"; then those with the prefix ASPNETCORE_, then BUSDASH_, the prefix taken off), and the command line.
/// </summary>
public static class SettingSources
{
    public const string Prefix = "BUSDASH_";

    private static readonly string[] Prefixes = ["", "ASPNETCORE_", Prefix];

    /// <summary>The settings; throws (an <see cref="InvalidDataException"/> or a <see cref="FormatException"/>) when a file is no JSON.</summary>
    public static IConfigurationRoot Load(ServerCommandLine line, IDictionary environment)
    {
        List<KeyValuePair<string, string?>>[] fromEnvironment = [.. Prefixes.Select(p => FromEnvironment(environment, p))];
        string? Early(string key) =>
            line.Settings.TryGetValue(key, out string? given) ? given
            : fromEnvironment.Reverse().SelectMany(e => e).FirstOrDefault(e => e.Key.Equals(key, StringComparison.OrdinalIgnoreCase)).Value;
        string folder = Path.GetFullPath(Early("contentRoot") ?? AppContext.BaseDirectory);
        string environmentName = Early("environment") ?? Early("DOTNET_ENVIRONMENT") ?? "Production";
        var builder = new ConfigurationBuilder()
            .SetBasePath(folder)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false)
            .AddJsonFile($"appsettings.{environmentName}.json", optional: true, reloadOnChange: false);
        foreach (List<KeyValuePair<string, string?>> variables in fromEnvironment)
            builder.AddInMemoryCollection(variables);
        builder.AddInMemoryCollection(line.Settings.Select(s => KeyValuePair.Create(s.Key, (string?)s.Value)));
        return builder.Build();
    }

    /// <summary>The variables with <paramref name="prefix"/> (all of them for none) as settings, as ASP.NET Core's environment source reads them.</summary>
    private static List<KeyValuePair<string, string?>> FromEnvironment(IDictionary environment, string prefix)
    {
        var settings = new List<KeyValuePair<string, string?>>();
        foreach (DictionaryEntry entry in environment)
        {
            string name = (string)entry.Key;
            if (name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && name.Length > prefix.Length)
                settings.Add(KeyValuePair.Create(name[prefix.Length..].Replace("__", ":", StringComparison.Ordinal), (string?)entry.Value));
        }
        return settings;
    }
}
