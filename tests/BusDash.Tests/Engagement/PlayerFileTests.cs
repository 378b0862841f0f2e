using BusDash.Engagement;
using BusDash.Engine.Hosting;
using BusDash.Engine.Online;
using BusDash.Framework;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engagement;

/// <summary>
/// The game with a player file it did not write, or with credentials the service refuses, against a
/// stand-in service that keeps every request as it was sent.
/// </summary>
public sealed class PlayerFileTests : IDisposable
{
    private const string Token = "q3Zk7Jx0_Vb-1mYtR8sLwE2nHc9uAoPfGdKiTjXyZa4";

    private readonly GameRunner game = new();
    private readonly RecordingPlayerService service = new();

    public PlayerFileTests() => game.WriteDeployment($"services = {service.Address}\n");

    private string PlayerFile => Path.Combine(game.DataDir, "player.cfg");

    /// <summary>A first run up to its main menu, whose sign-in dialog is answered with OK.</summary>
    private HeadlessHost FirstRun()
    {
        HeadlessHost host = MenuVisit.First(game);
        AdManager.instance!.RunActions(AdManager.PageType.Menu, 0, 0);
        MenuVisit.AnswerSignIn(game, host);
        host.RunFor(1);
        return host;
    }

    private void Win(HeadlessHost host, int totalScore)
    {
        AdManager.instance!.RunActions(AdManager.PageType.LC, 2, totalScore);
        host.RunFor(1);
    }

    /// <summary>Whether a request goes where the game sends a player's calls: the status, the sign-up, the notifications, or the paths of a player the service issued.</summary>
    private bool Proper(string request)
    {
        if (request is "GET /v1/status" or "POST /v1/players" or "POST /v1/notifications")
            return true;
        string target = request[(request.IndexOf(' ', StringComparison.Ordinal) + 1)..];
        return service.Players.Keys.Any(id => target == $"/v1/players/{id}" || target.StartsWith($"/v1/players/{id}/", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../leaderboard?x=")]
    [InlineData("..")]
    [InlineData("%2e%2e")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcdef/../../leaderboard")]
    [InlineData("0123456789abcdef0123456789abcdef?x=")]
    public void A_player_id_not_of_the_services_form_is_no_player_and_sends_no_call_anywhere_else(string id)
    {
        File.WriteAllText(PlayerFile, $"service = {service.Address}\nplayer-id = {id}\ntoken = {Token}\n");

        HeadlessHost host = FirstRun();
        Win(host, 1200);

        string issued = Assert.Single(service.Players.Keys);
        Assert.Equal([(issued, 1200)], service.Scores);
        Assert.All(service.Requests, r => Assert.True(Proper(r), r));
        Assert.Contains(game.EndAndReadLog(), l => l.Contains("holds no well-formed player id", StringComparison.Ordinal));
    }

    /// <summary>Each row: the size of a player file whose first lines name a player the service never issued.</summary>
    [Theory]
    [InlineData(CredentialsFile.MaxFileBytes + 1)]
    [InlineData(256 << 20)]
    public void A_player_file_larger_than_any_is_not_read_and_the_game_signs_in_as_without_one(int size)
    {
        string kept = new('c', 32);
        using (FileStream file = File.Create(PlayerFile))
        {
            file.Write(System.Text.Encoding.UTF8.GetBytes($"service = {service.Address}\nplayer-id = {kept}\ntoken = {Token}\n"));
            file.SetLength(size);
        }

        HeadlessHost host = FirstRun();
        Win(host, 1200);

        Assert.Equal([(Assert.Single(service.Players.Keys), 1200)], service.Scores);
        Assert.DoesNotContain(service.Requests, r => r.Contains(kept, StringComparison.Ordinal));
        Assert.Contains(game.EndAndReadLog(), l => l.Contains($"is larger than {CredentialsFile.MaxFileBytes} bytes", StringComparison.Ordinal));
        Assert.True(new FileInfo(PlayerFile).Length < 1024, "the new player's credentials replace the file");
    }

    /// <summary>
    /// The service refuses the player in the middle of a run (another player's token, as it says): the
    /// refused score is posted again under a new player. When it refuses that one too, the run neither
    /// signs up a third nor posts again, however many levels are won; the next run signs in anew, once.
    /// </summary>
    [Fact]
    public void A_refused_player_is_signed_in_anew_once_a_run_and_a_service_refusing_every_player_is_not_asked_again()
    {
        HeadlessHost host = FirstRun();
        (string first, string firstToken) = Assert.Single(service.Players);
        service.Refuse(firstToken);

        Win(host, 1200);

        string second = Assert.Single(service.Players.Keys, id => id != first);
        Assert.Equal([(second, 1200)], service.Scores);
        Assert.Equal(new PlayerCredentials(service.Address, second, service.Players[second]), new CredentialsFile(PlayerFile).LoadAny());

        service.Refuse(service.Players[second]);
        Win(host, 1500);
        int asked = service.Requests.Count;
        for (int i = 0; i < 3; i++)
        {
            Win(host, 1600 + i);
            host.RunFor(65);
        }

        Assert.Equal(asked, service.Requests.Count);
        Assert.Equal(2, service.Players.Count);
        Assert.Equal([(second, 1200)], service.Scores);
        Assert.Single(game.Log, l => l.Contains("Signing this installation in anew", StringComparison.Ordinal));
        Assert.Single(game.Log, l => l.Contains("refused this installation's new player as well (HTTP 403: the token belongs to another player): it is not signed in anew before the next start", StringComparison.Ordinal));
        Assert.False(PlayServicesController.instance!.IsAuthenticated);

        host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.True(host.RunUntil(() => MenuVisit.IsShown(game, "MainMenu"), 10));
        host.RunFor(1);
        Win(host, 1700);

        string third = Assert.Single(service.Players.Keys, id => id != first && id != second);
        Assert.Equal([(second, 1200), (third, 1700)], service.Scores);
    }

    public void Dispose()
    {
        game.Dispose();
        service.Dispose();
    }
}
