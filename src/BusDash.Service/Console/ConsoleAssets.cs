/*
 * Loads the console's style sheet and script from the assembly's embedded resources once, when the
 * type is initialised, and answers requests from those bytes in memory.
 */
using System.Reflection;
using Microsoft.AspNetCore.Http;

namespace BusDash.Service.Console;

/// <summary>The console's style sheet and script, built into the program: nothing comes from elsewhere.</summary>
internal static class ConsoleAssets
{
    private static readonly Dictionary<string, (string Type, byte[] Bytes)> Assets = new(StringComparer.Ordinal)
    {
        ["console.css"] = ("text/css; charset=utf-8", Read("console.css")),
        ["console.js"] = ("text/javascript; charset=utf-8", Read("console.js")),
    };

    /// <summary>
    /// The name is only looked up in the table, case included: Console.css gets a 404.
    /// </summary>
    public static IResult Serve(string name) =>
        Assets.TryGetValue(name, out (string Type, byte[] Bytes) asset) ? Results.Bytes(asset.Bytes, asset.Type) : Results.NotFound();

    private static byte[] Read(string name)
    {
        using Stream stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("console/" + name)!;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
