/*
 * Signs a player in through an embedded service, once with a database that cannot be opened and
 * once before the server is running. Start already gives the service an address, while Begin is
 * what brings the server up, and the tests make use of the gap between the two. Each call is
 * awaited through its Completion and judged by its Error.
 */
using System.Collections.Concurrent;
using BusDash.Platform;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

public sealed class EmbeddedServiceTests
{
    [Fact]
    public async Task A_service_that_cannot_start_says_why_and_closes_its_port_so_calls_fail_at_once()
    {
        using var dir = new TempDir();
        // A folder where the database file should be: SQLite cannot open it.
        Directory.CreateDirectory(dir.File("services.db"));
        // A concurrent queue, as the service may log from a thread other than the test's.
        var lines = new ConcurrentQueue<string>();
        using var log = new DebugLog(null, false, () => 0);
        log.Written += (_, line) => lines.Enqueue(line);

        using EmbeddedService service = EmbeddedService.Start(null, dir.File("services.db"), log)!;
        service.Begin();
        using var online = new OnlineServices(service.Address, DeploymentSettings.EmbeddedHost, TimeSpan.FromSeconds(10), new CredentialsFile(dir.File("player.cfg")));
        ServiceCall<PlayerCredentials> signIn = online.Players.SignIn("Ann");
        await signIn.Completion;

        Assert.NotNull(signIn.Error);
        // The client would wait ten seconds; a timeout here would mean that the port stayed open
        // with nobody answering.
        Assert.DoesNotContain("timed out", signIn.Error);
        Assert.Contains(lines, l => l.StartsWith("the embedded service cannot start (SqliteException", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Calls_made_before_the_server_is_up_wait_for_it()
    {
        using var dir = new TempDir();
        using var log = new DebugLog(null, false, () => 0);
        using EmbeddedService service = EmbeddedService.Start(null, dir.File("services.db"), log)!;
        using var online = new OnlineServices(service.Address, DeploymentSettings.EmbeddedHost, TimeSpan.FromSeconds(10), new CredentialsFile(dir.File("player.cfg")));

        // Made ahead of Begin on purpose: the address is known but nothing serves it yet, and the
        // call must wait and not fail.
        ServiceCall<PlayerCredentials> signIn = online.Players.SignIn("Ann");
        service.Begin();
        await signIn.Completion;

        Assert.Null(signIn.Error);
        Assert.StartsWith("http://127.0.0.1:", service.Address);
    }
}
