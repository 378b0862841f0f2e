using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;

namespace BusDash.Server.Tests;

/// <summary>
/// Connections opened and left idle, more than the server may hold: the excess is closed or refused,
/// clients that send requests are answered all the while, and the process stays up.
/// </summary>
public sealed class ConnectionFloodTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("busdash-flood-").FullName;

    [Fact]
    public async Task A_flood_beyond_the_limit_of_open_files_is_refused_while_other_clients_are_answered_and_the_server_stays_up()
    {
        const int OpenFiles = 1024;
        const int Flood = 2500;
        await using ChildServer server = await ChildServer.StartAsync(folder, OpenFiles, "--db", Path.Combine(folder, "services.db"));
        var endpoint = IPEndPoint.Parse(server.Address["http://".Length..]);
        List<Socket> flood = await OpenIdle(endpoint, Flood);
        try
        {
            // Every flooding connection is open, or was closed by the server: each request comes on a connection of its own.
            for (int i = 0; i < 20; i++)
            {
                HttpStatusCode? status = await StatusOnNewConnection(server.Address);
                Assert.True(status == HttpStatusCode.OK, $"answered {status}; the server wrote:\n{string.Join('\n', server.Lines)}");
            }
            Assert.False(server.HasExited);
            Assert.True(await ClosedByServer(flood, Flood - OpenFiles), $"{ClosedByServer(flood)} of {Flood} idle connections closed");
        }
        finally
        {
            foreach (Socket socket in flood)
                socket.Dispose();
        }
        Assert.Equal(HttpStatusCode.OK, await StatusOnNewConnection(server.Address));
        Assert.False(server.HasExited);
        // A few lines say what was closed or refused, not one a connection.
        string[] warnings = [.. server.Lines.Where(l => l.Contains("connection(s)", StringComparison.Ordinal))];
        Assert.InRange(warnings.Length, 1, 4);
    }

    [Fact]
    public async Task At_the_limit_set_idle_connections_are_closed_the_oldest_first_to_make_room_for_new_ones()
    {
        const int Limit = 20;
        await using ProgramUnderTest program = await ProgramUnderTest.StartAsync(["--urls", "http://127.0.0.1:0", "--db", "{folder}/services.db", "--MaxConnections", $"{Limit}"]);
        string address = program.Server.Server.Address;
        List<Socket> idle = await OpenIdle(IPEndPoint.Parse(address["http://".Length..]), 3 * Limit);
        try
        {
            for (int i = 0; i < 5; i++)
                Assert.Equal(HttpStatusCode.OK, await StatusOnNewConnection(address));
            // Beyond the limit each was closed, for room or by Kestrel's refusal of a connection beyond it.
            Assert.True(await ClosedByServer(idle, 2 * Limit), $"{ClosedByServer(idle)} of {3 * Limit} idle connections closed");
            Assert.True(IsClosedByServer(idle[0]));
        }
        finally
        {
            foreach (Socket socket in idle)
                socket.Dispose();
        }
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Opens <paramref name="count"/> connections that send nothing, some at once; those the server refuses at once are kept all the same, closed.</summary>
    private static async Task<List<Socket>> OpenIdle(IPEndPoint endpoint, int count)
    {
        var opened = new List<Socket>(count);
        for (int first = 0; first < count; first += 64)
        {
            Socket[] batch = [.. Enumerable.Range(0, Math.Min(64, count - first)).Select(_ => new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))];
            opened.AddRange(batch);
            await Task.WhenAll(batch.Select(async socket =>
            {
                using var stuck = new CancellationTokenSource(TimeSpan.FromSeconds(30));
                try
                {
                    await socket.ConnectAsync(endpoint, stuck.Token);
                }
                catch (SocketException)
                {
                    // Refused before it was accepted: counted as closed by the server below.
                }
            }));
        }
        return opened;
    }

    /// <summary>The status of /v1/status asked on a connection of its own; null when none could be made.</summary>
    private static async Task<HttpStatusCode?> StatusOnNewConnection(string address)
    {
        using var http = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(30) };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/status");
        request.Headers.ConnectionClose = true;
        try
        {
            using HttpResponseMessage response = await http.SendAsync(request);
            return response.StatusCode;
        }
        catch (HttpRequestException)
        {
            return null;
        }
    }

    private static int ClosedByServer(List<Socket> sockets) => sockets.Count(IsClosedByServer);

    /// <summary>Whether at least <paramref name="count"/> of the connections are seen closed by the server within a generous while: the server closes them as it goes, not before it answers.</summary>
    private static async Task<bool> ClosedByServer(List<Socket> sockets, int count)
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (ClosedByServer(sockets) < count)
        {
            if (patience.IsCancellationRequested)
                return false;
            await Task.Delay(20, CancellationToken.None);
        }
        return true;
    }

    /// <summary>A connection the server closed reads its end (or was never made); one still open has nothing to read.</summary>
    private static bool IsClosedByServer(Socket socket)
    {
        if (!socket.Connected)
            return true;
        try
        {
            return socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0;
        }
        catch (SocketException)
        {
            return true;
        }
    }
}
