using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;

namespace BusDash.Server.Tests;

/// <summary>The standalone program: one line and a status for every wrong start, and nothing left behind by it.</summary>
public sealed class ServerProgramTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("busdash-program-").FullName;
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    private string NewDatabase => Path.Combine(folder, "new.db");

    /// <summary>
    /// The rows of a theory are built before the folder exists, so they carry the text {folder} and
    /// the real path is put in here.
    /// </summary>
    private async Task<int> Run(params string[] args) => await ServerProgram.RunAsync([.. args.Select(a => a.Replace("{folder}", folder, StringComparison.Ordinal))], output, errors);

    /// <summary>
    /// Assert.Single fails on no line as well as on two, and returns the one line. A carriage
    /// return before the newline would stay on it, hence the TrimEnd in callers that check the end
    /// of the line.
    /// </summary>
    private string ErrorLine() => Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Each row: the command line ({folder} is a fresh empty folder) and what its one error line says; --db always names a file not there yet.</summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--port", "80"], "unknown option '--port'" },
        { ["--db"], "--db needs a value" },
        { ["--urls", "--db", "{folder}/new.db"], "--urls needs a value" },
        { ["--db", "{folder}/new.db", "--db", "{folder}/new.db"], "--db is given twice" },
        { ["--db", "{folder}/new.db", "--urls", "nonsense"], "--urls: 'nonsense' is not an address" },
        { ["--db", "{folder}/new.db", "--urls", "ftp://127.0.0.1:21"], "must be an http or https address" },
        { ["--db", "{folder}/new.db", "--urls", "http://127.0.0.1:70000"], "has a port outside 0 to 65535" },
        { ["--db", "{folder}/missing/new.db"], "--db: no folder" },
        { ["--db", "{folder}"], "is a folder, not a database file" },
        { ["--db", "{folder}/new.db", "--content", "{folder}/missing"], "--content: no folder" },
        { ["--db", "postgres://svc:secret@/busdash"], "--db: not a postgres:// address" },
        { ["--db", "Host=db.example;Colour=blue;Password=secret"], "--db: not a PostgreSQL connection string" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public async Task A_bad_command_line_is_one_line_and_status_2_before_anything_is_created(string[] args, string problem)
    {
        Assert.Equal(ServerProgram.BadCommandLine, await Run(args));

        string line = ErrorLine();
        Assert.StartsWith("BusDash.Server: ", line, StringComparison.Ordinal);
        Assert.Contains(problem.Replace("{folder}", folder, StringComparison.Ordinal), line, StringComparison.Ordinal);
        Assert.EndsWith("; see --help", line.TrimEnd(), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public async Task Help_prints_the_usage_and_ends_with_0()
    {
        Assert.Equal(ServerProgram.Stopped, await Run("--urls", "nonsense", "--help"));

        Assert.Contains("usage: BusDash.Server [--urls URL[;URL...]] [--db DATABASE] [--content DIR]", output.ToString(), StringComparison.Ordinal);
        Assert.Empty(errors.ToString());
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--db", "{folder}/new.db", "--version")]
    public async Task Version_prints_the_name_and_development_version_and_creates_nothing(params string[] args)
    {
        Assert.Equal(ServerProgram.Stopped, await Run(args));

        Assert.Equal("BusDash.Server 0.0.0-dev", output.ToString().Trim());
        Assert.Empty(errors.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public async Task A_port_already_taken_is_one_line_and_status_1_and_leaves_no_new_database()
    {
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        taken.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        taken.Listen();

        Assert.Equal(ServerProgram.CannotStart, await Run("--urls", $"http://{taken.LocalEndPoint}", "--db", NewDatabase));

        Assert.Contains($"cannot listen on http://{taken.LocalEndPoint}: ", ErrorLine(), StringComparison.Ordinal);
        Assert.Contains("address already in use", ErrorLine(), StringComparison.OrdinalIgnoreCase);
        Assert.Empty(output.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public async Task A_postgresql_database_out_of_reach_is_one_line_and_status_1_naming_it_without_its_password()
    {
        using var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        Assert.Equal(ServerProgram.CannotStart, await Run("--urls", "http://127.0.0.1:0", "--db", $"postgres://svc:secret@127.0.0.1:{port}/busdash?timeout=5"));

        string line = ErrorLine();
        Assert.StartsWith($"BusDash.Server: the database postgresql://svc@127.0.0.1:{port}/busdash cannot be opened: ", line, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_database_that_cannot_be_opened_is_one_line_and_status_1_and_is_left_as_it_was()
    {
        string damaged = Path.Combine(folder, "services.db");
        byte[] bytes = new byte[4096];
        // The fixed seed gives the same 4096 bytes on each run, and they do not begin with the
        // header SQLite looks for, which leads to error 26.
        new Random(5).NextBytes(bytes);
        await File.WriteAllBytesAsync(damaged, bytes);

        Assert.Equal(ServerProgram.CannotStart, await Run("--urls", "http://127.0.0.1:0", "--db", damaged));

        Assert.Equal($"BusDash.Server: the database {damaged} cannot be opened: SQLite Error 26: 'file is not a database'.", ErrorLine().TrimEnd());
        Assert.Equal(bytes, await File.ReadAllBytesAsync(damaged));
        // The exact list also shows that no journal or other side file was left next to the
        // damaged one.
        Assert.Equal(["services.db"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public async Task The_program_serves_until_it_is_stopped()
    {
        string program = Path.Combine(AppContext.BaseDirectory, "BusDash.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        foreach (string arg in (string[])[program, "--urls", "http://127.0.0.1:0", "--db", NewDatabase])
            start.ArgumentList.Add(arg);
        using Process server = Process.Start(start)!;
        using var stuck = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        try
        {
            string? line;
            while ((line = await server.StandardOutput.ReadLineAsync(stuck.Token)) is not null && !line.StartsWith("BusDash service at ", StringComparison.Ordinal))
            {
            }
            Assert.NotNull(line);
            string address = line["BusDash service at ".Length..line.IndexOf(',', StringComparison.Ordinal)];
            using var http = new HttpClient();
            Assert.Equal("""{"status":"ok"}""", await http.GetStringAsync(address + "/v1/status"));
            Assert.True(File.Exists(NewDatabase));
        }
        finally
        {
            server.Kill();
            await server.WaitForExitAsync();
        }
    }

    public void Dispose()
    {
        output.Dispose();
        errors.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
