using BusDash.Server;

// The service as a program of its own:
//   dotnet run -c Release --project src/BusDash.Server -- --urls http://0.0.0.0:8080 --db PATH --content DIR
string urls = "http://127.0.0.1:8080";
string database = "services.db";
string? contentDir = null;
for (int i = 0; i < args.Length; i += 2)
{
    string? value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--urls" when value is not null: urls = value; break;
        case "--db" when value is not null: database = value; break;
        case "--content" when value is not null: contentDir = value; break;
        default:
            Console.Error.WriteLine($"bad option '{args[i]}'; options: --urls URL[;URL] --db PATH --content DIR, each with its value");
            return 2;
    }
}
if (contentDir is not null && !Directory.Exists(contentDir))
{
    Console.Error.WriteLine($"--content: no folder '{contentDir}'");
    return 2;
}
await using RunningServer server = await ServiceServer.StartAsync(new ServerOptions
{
    Urls = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
    DatabasePath = database,
    Content = contentDir is null ? null : new DirectoryContent(contentDir),
    OwnsProcess = true,
});
Console.WriteLine($"BusDash service at {server.Address}, database {Path.GetFullPath(database)}");
await server.WaitForShutdownAsync();
return 0;
