using System.Collections;
using Microsoft.Data.Sqlite;

namespace BusDash.Server.Tests;

/// <summary>
/// The standalone program started in this process on a free loopback port, as a deployment starts it:
/// its command line, an environment of the test's own (not the process's) and a settings folder.
/// </summary>
internal sealed class ProgramUnderTest : IAsyncDisposable
{
    private ProgramUnderTest(string folder, StandaloneServer server, HttpClient http)
    {
        Folder = folder;
        Server = server;
        Http = http;
    }

    public string Folder { get; }

    public StandaloneServer Server { get; }

    public HttpClient Http { get; }

    /// <summary>
    /// Starts the program with a fresh folder ({folder} in <paramref name="args"/>, the environment's
    /// values and the settings) as its settings folder; <paramref name="settingsFile"/> is its appsettings.json.
    /// </summary>
    public static async Task<ProgramUnderTest> StartAsync(string[] args, IDictionary<string, string>? environment = null, string? settingsFile = null, HttpMessageHandler? handler = null)
    {
        string folder = Directory.CreateTempSubdirectory("busdash-program-").FullName;
        if (settingsFile is not null)
            await File.WriteAllTextAsync(Path.Combine(folder, "appsettings.json"), settingsFile.Replace("{folder}", folder, StringComparison.Ordinal));
        string[] line = [.. args.Select(a => a.Replace("{folder}", folder, StringComparison.Ordinal)), "--contentRoot", folder];
        var variables = new Hashtable();
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
            variables[name] = value.Replace("{folder}", folder, StringComparison.Ordinal);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        (int status, StandaloneServer? server) = await ServerProgram.StartAsync(line, variables, output, errors);
        Assert.True(server is not null, $"status {status}: {errors}");
        var http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = new Uri(server.Server.Address);
        return new ProgramUnderTest(folder, server, http);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }
}
