/*
 * Reads the options of the services command, picks one of four measurements and hands back the
 * process's exit code. Run parses and cross-checks the options, then blocks on InProcess, One,
 * Table or BoardBench. One and Table both go through Measure, which sets up a database, starts the
 * server copies, signs the players in and runs the load. No state is kept between measurements;
 * each builds its database and servers and disposes them before it returns. A rejected option ends
 * in the usage text and code 2, while the runs in this class give 0 when no request failed and 1
 * otherwise.
 */
using System.Globalization;
using BusDash.Service;
using BusDash.Service.Store;

namespace BusDash.Bench;

/// <summary>
/// Scores posted by many simulated players at once to the game's service: requests a second and
/// latency percentiles. Without --db and --copies the service runs in this process with a fresh SQLite
/// file, as the game starts it; with them, as N copies of the standalone program on one database
/// (a fresh SQLite file, or a fresh database on the PostgreSQL server given). --table runs every
/// combination of players and stores in turn, --board the leaderboard at growing sizes. Traffic goes
/// to 127.0.0.1 only, bounded in players, time and request count.
/// </summary>
internal static class ServicesBench
{
    /// <summary>
    /// The usage text spells these three limits out as plain numbers, so a change here needs the
    /// same change there.
    /// </summary>
    private const int MaxPlayers = 2000;
    private const double MaxSeconds = 60;
    private const int MaxCopies = 8;

    private const string Usage = $"""
        usage: BusDash.Bench services [--players N (1-2000, default 200)] [--seconds S (up to 60, default 10)]
                                      [--db sqlite|CONNECTION] [--copies N (1-8)]
               BusDash.Bench services --table --db CONNECTION [--seconds S]
               BusDash.Bench services --board --db CONNECTION [--seconds S] [--sizes N,N,...]
          CONNECTION: a PostgreSQL server (Host=…;Username=…) on which the bench makes and drops databases of its own
          --table: 20, 200 and 1000 players against SQLite with one copy and PostgreSQL with 1, 2 and 4 copies
          --board: score posts and leaderboard reads of 200 players with the board filled to each size
                   (default 10000,100000,1000000), SQLite and PostgreSQL, one copy
        """;

    public static int Run(string[] args)
    {
        // Zero copies means that --copies was not given: the parser accepts 1 to 8, so a typed
        // value cannot be mistaken for it.
        int players = 200, copies = 0;
        double seconds = 10;
        string? db = null;
        bool table = false, board = false;
        int[] sizes = [10_000, 100_000, 1_000_000];
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            // Each arm yields whether the option was accepted. The closing ++i > 0 is true for any
            // index and steps over the value, but runs only once the value has passed its checks.
            // With "--players 50" at index 0, i becomes 1 here and the loop moves on to 2. A
            // missing value arrives as null and fails the parse, and NaN seconds fail the range
            // test.
            bool ok = args[i] switch
            {
                "--table" => table = true,
                "--board" => board = true,
                "--players" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out players) && players is > 0 and <= MaxPlayers && ++i > 0,
                "--seconds" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds is > 0 and <= MaxSeconds && ++i > 0,
                "--copies" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out copies) && copies is > 0 and <= MaxCopies && ++i > 0,
                "--db" => (db = value) is not null && ++i > 0,
                "--sizes" => value is not null && TrySizes(value, out sizes) && ++i > 0,
                _ => false,
            };
            if (!ok)
                return Fail();
        }
        bool postgres = db is not null && db != "sqlite";
        // Both modes need a PostgreSQL server and set the number of copies themselves. As one flag
        // is set by this point, table == board means both were given.
        if ((table || board) && (!postgres || table == board || copies > 0))
            return Fail();
        // The bench's commands are synchronous; this one has nothing else to do while it measures.
        return (table ? Table(db!, seconds) : board ? BoardBench.RunAsync(db!, seconds, sizes) : db is null && copies == 0 ? InProcess(players, seconds) : One(db, Math.Max(copies, 1), players, seconds))
            .GetAwaiter().GetResult();
    }

    private static int Fail()
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }

    private static bool TrySizes(string text, out int[] sizes)
    {
        sizes = [];
        var parsed = new List<int>();
        foreach (string part in text.Split(','))
        {
            // An empty part fails the parse, so "10,,20" rejects the whole list.
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int size) || size is < 1 or > 5_000_000)
                return false;
            parsed.Add(size);
        }
        // Sizes come out ascending with duplicates kept: "1000,10,10" becomes 10, 10, 1000.
        sizes = [.. parsed.Order()];
        return true;
    }

    private static async Task<int> InProcess(int players, double seconds)
    {
        // Disposal runs in reverse order of declaration, so the client goes first, then the
        // server, and the database last, once nothing here uses it.
        await using BenchDatabase database = BenchDatabase.Sqlite();
        await using RunningServer server = await ServiceServer.StartAsync(new ServerOptions { DatabasePath = database.Setting });
#pragma warning disable CA2000 // the client disposes its handler
        // One connection per player is allowed; a lower cap would make requests queue inside the
        // client and add that wait to the latencies.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = players }) { BaseAddress = new Uri(server.Address) };
#pragma warning restore CA2000
        ServiceLoad.Player[] signedIn = await ServiceLoad.SignInAsync([http], players);
        Console.WriteLine($"services: {players} players signed in at {server.Address}; each posts scores for {seconds:0.#} s, all at once");
        ServiceLoad.Result result = await ServiceLoad.RunAsync(signedIn, seconds, ServiceLoad.PostScore);
        Console.WriteLine($"services: {result}");
        return result.Failed == 0 ? 0 : 1;
    }

    private static async Task<int> One(string? db, int copies, int players, double seconds)
    {
        // A missing --db and "sqlite" both become null, which Measure takes as SQLite.
        ServiceLoad.Result result = await Measure(db is null or "sqlite" ? null : db, copies, players, seconds);
        Console.WriteLine($"services: {(db is null or "sqlite" ? "SQLite" : "PostgreSQL")}, {copies} copies, {players} players: {result}");
        return result.Failed == 0 ? 0 : 1;
    }

    /// <summary>One measurement on a fresh database: SQLite when <paramref name="postgresServer"/> is null.</summary>
    private static async Task<ServiceLoad.Result> Measure(string? postgresServer, int copies, int players, double seconds)
    {
        await using BenchDatabase database = postgresServer is null ? BenchDatabase.Sqlite() : await BenchDatabase.PostgresAsync(postgresServer);
        if (database.IsPostgres)
        {
            // The schema made once, before the copies start, as a deployment's first start would.
            await using PostgresServiceStore made = await PostgresServiceStore.OpenAsync(database.Setting);
        }
        await using ServerCopies started = await ServerCopies.StartAsync(database.Setting, copies, players);
        // Signing in finishes before the load starts, so its requests stay out of the result.
        ServiceLoad.Player[] signedIn = await ServiceLoad.SignInAsync(started.Clients, players);
        return await ServiceLoad.RunAsync(signedIn, seconds, ServiceLoad.PostScore);
    }

    private static async Task<int> Table(string server, double seconds)
    {
        (string Name, bool Postgres, int Copies)[] stores = [("SQLite, 1 copy", false, 1), ("PostgreSQL, 1 copy", true, 1), ("PostgreSQL, 2 copies", true, 2), ("PostgreSQL, 4 copies", true, 4)];
        int[] crowds = [20, 200, 1000];
        var rows = new List<string>();
        int failed = 0;
        // Three crowds against four stores make 12 measurements, so 10 seconds each means at least
        // two minutes of load. Failed requests don't stop the series; they are summed for the exit
        // code.
        foreach (int players in crowds)
        {
            var cells = new List<string>();
            foreach ((string name, bool postgres, int copies) in stores)
            {
                ServiceLoad.Result result = await Measure(postgres ? server : null, copies, players, seconds);
                Console.WriteLine($"services: {name}, {players} players: {result}");
                failed += result.Failed;
                // One string fills three columns, matching the three headings and three alignment
                // marks printed per store below.
                cells.Add(string.Create(CultureInfo.InvariantCulture, $"{result.PerSecond:0} | {result.P50:0.0} ms | {result.P99:0} ms"));
            }
            rows.Add($"| {players} | {string.Join(" | ", cells)} |");
        }
        // The table is held back until the measurements are done, so the progress lines don't
        // break it up.
        Console.WriteLine();
        Console.WriteLine($"| players | {string.Join(" | ", stores.Select(s => $"{s.Name}: requests/s | p50 | p99"))} |");
        Console.WriteLine($"| --- |{string.Concat(Enumerable.Repeat(" ---: | ---: | ---: |", stores.Length))}");
        foreach (string row in rows)
            Console.WriteLine(row);
        return failed == 0 ? 0 : 1;
    }
}
