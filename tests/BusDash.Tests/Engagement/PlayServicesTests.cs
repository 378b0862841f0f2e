using BusDash.Engagement;
using BusDash.Engine.Hosting;
using BusDash.Engine.Online;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit.Ui;
using BusDash.Service;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engagement;

/// <summary>Sign-in once per run at the menu, the achievement by the level's position in the list, and score submission, against the embedded service.</summary>
[LongRunning]
public sealed class PlayServicesTests : IDisposable
{
    private readonly GameRunner game = new(embeddedService: true);

    private static PlayServicesController Games => PlayServicesController.instance!;

    private string[] SignIns => [.. game.Log.Where(l => l.Contains("------- SignIn ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf("SignIn ", StringComparison.Ordinal) + 7)..])];

    /// <summary>A run that reaches the menu twice (the second visit must not sign in again).</summary>
    private HeadlessHost Run(string? services = null)
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, services: services);
        host.RunFor(0.5);
        if (game.Engine.Find("ClaimBtn") is not null)
            host.Click("ClaimBtn");
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", 9));
        host.RunFor(1);
        AdManager.instance!.RunActions(AdManager.PageType.Menu, 0, 0);
        MenuVisit.AnswerSignIn(game, host);
        host.RunFor(1);
        return host;
    }

    /// <summary>A returning player's main menu on <paramref name="services"/>, as the player sees it once any sign-in dialog is answered with <paramref name="answer"/> (by default closed with its cross).</summary>
    private HeadlessHost ReturningMenu(string? services, string answer = "SignInCloseBtn")
    {
        MenuVisit.First(game);
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, services: services);
        Assert.True(host.RunUntil(() => MenuVisit.IsShown(game, "MainMenu"), 10));
        host.RunFor(1);
        if (MenuVisit.IsShown(game, "SignInDialog"))
        {
            host.RunFor(PopUpEntry.SlideSeconds + 0.1);
            host.Click(answer);
            host.RunFor(0.25);
        }
        Assert.False(MenuVisit.IsShown(game, "SignInDialog"));
        return host;
    }

    private T Answer<T>(HeadlessHost host, ServiceCall<T> call) where T : class
    {
        Assert.True(host.RunUntil(() => call.IsDone, 10));
        Assert.Null(call.Error);
        return call.Value!;
    }

    /// <summary>
    /// Each row: the service of the second run, the mode of its sign-in, and why it failed (null: it
    /// succeeded); the first run always signs in interactively on the embedded service.
    /// </summary>
    [Theory]
    [InlineData(null, "silent", null)]
    [InlineData(DeploymentSettings.NoHost, "silent", "the services are off (offline)")]
    [InlineData("http://127.0.0.1:1", "silent", "this installation's player belongs to another service (embedded), not http://127.0.0.1:1")]
    public void The_first_run_signs_in_interactively_once_and_later_runs_silently_even_after_a_failure(string? secondServices, string secondMode, string? failure)
    {
        Run();
        Assert.Equal(["interactive"], SignIns);
        Assert.True(Games.IsAuthenticated);
        Assert.Equal("true", game.Engine.Settings.GetString(SavedKeys.IsGoogleAuthenticate));

        Run(secondServices);
        Assert.Equal([secondMode], SignIns);
        Assert.Equal(failure is null, Games.IsAuthenticated);
        string[] failures = [.. game.Log.Where(l => l.Contains("------- silent sign-in failed: ", StringComparison.Ordinal))];
        Assert.Equal(failure is null ? [] : ["------- silent sign-in failed: " + failure], failures.Select(l => l[l.IndexOf("-------", StringComparison.Ordinal)..]));
        Assert.Equal("true", game.Engine.Settings.GetString(SavedKeys.IsGoogleAuthenticate));

        Run();
        Assert.Equal(["silent"], SignIns);
        Assert.True(Games.IsAuthenticated);
    }

    [Fact]
    public void An_offline_first_run_tries_interactively_once_asks_no_name_it_could_not_send_and_leaves_the_key_unset()
    {
        Run(DeploymentSettings.NoHost);
        Assert.Equal(["interactive"], SignIns);
        Assert.DoesNotContain(game.Log, l => l.Contains("sign-in cancelled", StringComparison.Ordinal));
        Assert.Contains(game.Log, l => l.Contains("------- sign-in failed: no service to sign in with", StringComparison.Ordinal));
        Assert.False(MenuVisit.IsShown(game, "SignInDialog"));
        Assert.False(Games.IsAuthenticated);
        Assert.Equal("false", game.Engine.Settings.GetString(SavedKeys.IsGoogleAuthenticate, "false"));
    }

    /// <summary>The level's first position in the list picks the achievement; a level not listed unlocks none.</summary>
    [Theory]
    [InlineData(new[] { 3, 5, 7, 9 }, 9, 3)]
    [InlineData(new[] { 3, 5, 7, 9 }, 3, 0)]
    [InlineData(new[] { 4, 6, 4 }, 4, 0)]
    [InlineData(new[] { 3, 5, 7, 9 }, 4, -1)]
    public void A_completed_level_unlocks_the_achievement_at_its_position_in_the_list(int[] levels, int completed, int unlocked)
    {
        HeadlessHost host = Run();
        Games.UnlockAchievementsInLvls = [.. levels];

        AdManager.instance!.RunActions(AdManager.PageType.LC, completed, 1200);
        host.RunFor(1);

        AchievementList list = Answer(host, game.Engine.Online.Leaderboard.Achievements());
        string[] open = [.. list.Achievements.Where(a => a.Unlocked).Select(a => a.Id)];
        Assert.Equal(unlocked < 0 ? [] : new[] { $"busdash-achieve-{unlocked:00}" }, open);
        LeaderboardPage board = Answer(host, game.Engine.Online.Leaderboard.Top());
        Assert.Equal(1200, board.Own?.Score);
    }

    [Fact]
    public void Signed_out_a_completed_level_reports_neither_score_nor_achievement_and_the_leaderboard_button_signs_in()
    {
        HeadlessHost host = ReturningMenu(null);
        Assert.False(Games.IsAuthenticated);
        Games.UnlockAchievementsInLvls = [2];
        int attempts = SignIns.Length;

        AdManager.instance!.RunActions(AdManager.PageType.LC, 2, 900);
        host.Click("LeaderboardBtn");
        host.RunFor(1);

        Assert.DoesNotContain(game.Log, l => l.Contains("achievement busdash", StringComparison.Ordinal) || l.Contains("------- score ", StringComparison.Ordinal));
        Assert.Contains(game.Log, l => l.EndsWith("Cannot show leaderboard: not authenticated", StringComparison.Ordinal));
        Assert.Equal(attempts + 1, SignIns.Length);
        Assert.True(MenuVisit.IsShown(game, "SignInDialog"));
        Assert.DoesNotContain(game.Log, l => l.Contains("------- leaderboard screen", StringComparison.Ordinal));
        Assert.Null(Toast.instance!.Current);
    }

    /// <summary>Each row: services that cannot sign a player in, and the reason the log gives.</summary>
    [Theory]
    [InlineData(DeploymentSettings.NoHost, "the services are off (offline)")]
    [InlineData("http://127.0.0.1:1", "Connection refused")]
    public void With_no_service_in_reach_ranks_and_awards_say_so_in_a_toast_instead_of_asking_to_sign_in(string services, string reason)
    {
        HeadlessHost host = ReturningMenu(services);
        Assert.False(Games.IsAuthenticated);
        int attempts = SignIns.Length;

        foreach ((string button, string toast, string line) in (ValueTuple<string, string, string>[])[
            ("LeaderboardBtn", PlayServicesController.LeaderboardUnavailable, "Cannot show leaderboard: no service to sign in with: "),
            ("AchievementsBtn", PlayServicesController.AchievementsUnavailable, "Cannot show Achievements, no service to sign in with: ")])
        {
            for (int press = 0; press < 2; press++)
            {
                int before = game.Log.Count;
                host.Click(button);
                host.Step(3);

                Assert.False(MenuVisit.IsShown(game, "SignInDialog"));
                Assert.Equal(toast, Toast.instance!.Current);
                string said = Assert.Single(game.Log.Skip(before), l => l.Contains(line, StringComparison.Ordinal));
                Assert.Contains(reason, said, StringComparison.Ordinal);
                host.RunFor(Toast.ShowSeconds + 0.1);
            }
        }
        Assert.Equal(attempts, SignIns.Length);
        Assert.False(Games.IsAuthenticated);
    }

    [Fact]
    public async Task Signed_in_on_a_service_that_then_goes_away_ranks_says_so_in_a_toast()
    {
        using var dir = new TempDir();
        // The only await: the game is launched after it, so that all its frames run on one thread.
        RunningServer server = await ServiceServer.StartAsync(new ServerOptions { DatabasePath = dir.File("services.db") });
        HeadlessHost host;
        using (server)
        {
            host = ReturningMenu(server.Address, answer: "SignInOkBtn");
            Assert.True(Games.IsAuthenticated);
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        host.Click("LeaderboardBtn");
        host.Step(3);

        Assert.Equal(PlayServicesController.LeaderboardUnavailable, Toast.instance!.Current);
        Assert.Contains(game.Log, l => l.Contains("------- GET /v1/leaderboard failed: ", StringComparison.Ordinal));
        Assert.False(MenuVisit.IsShown(game, "ServiceScreen"));
    }

    /// <summary>The service's database was replaced (a damaged one set aside, say): the player it knew is gone, so the game signs in anew.</summary>
    [Fact]
    public void A_player_the_service_no_longer_knows_is_asked_to_sign_in_again_and_then_sees_the_leaderboard()
    {
        MenuVisit.First(game);
        game.Engine.Settings.SetString(SavedKeys.IsGoogleAuthenticate, "true");
        File.WriteAllText(Path.Combine(game.DataDir, "player.cfg"), $"service = embedded\nplayer-id = {new string('a', 32)}\ntoken = {new string('b', 43)}\n");
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.True(host.RunUntil(() => MenuVisit.IsShown(game, "MainMenu"), 10));
        host.RunFor(1);
        Assert.Equal(["silent"], SignIns);

        // The first call that carries the token learns that it names nobody: the notifications' look for
        // due ones at start, before the silent sign-in, or else the leaderboard's.
        host.Click("LeaderboardBtn");
        Assert.True(host.RunUntil(() => MenuVisit.IsShown(game, "SignInDialog"), 2), string.Join("\n", game.Log.TakeLast(8)));
        Assert.False(Games.IsAuthenticated);
        Assert.Contains(game.Log, l => l.EndsWith("------- silent sign-in failed: the service no longer knows this installation's player", StringComparison.Ordinal)
            || l.EndsWith("------- GET /v1/leaderboard failed: HTTP 401: the player token is not valid", StringComparison.Ordinal));
        MenuVisit.SignIn(game, host);
        Assert.True(Games.IsAuthenticated);

        host.Click("LeaderboardBtn");
        Assert.True(host.RunUntil(() => MenuVisit.IsShown(game, "ServiceScreen"), 5));
        Assert.DoesNotContain(new string('b', 43), File.ReadAllText(Path.Combine(game.DataDir, "player.cfg")), StringComparison.Ordinal);
    }

    /// <summary>The text of the label at <paramref name="path"/> ("A/B") under the named row.</summary>
    private string Text(string row, string path) =>
        path.Split('/').Aggregate(game.Engine.Find(row)!.Transform, (t, name) => t.Find(name)!).GameObject.GetComponent<Label>()!.Text;

    [Fact]
    public void A_won_level_puts_the_score_on_the_leaderboard_screen_with_its_rank_and_the_achievement_on_its_screen()
    {
        HeadlessHost host = Run();
        Games.UnlockAchievementsInLvls = [7, 2];

        AdManager.instance!.RunActions(AdManager.PageType.LC, 2, 1200);
        host.RunFor(1);
        AdManager.instance.ShowLeaderBoards();
        Assert.True(host.RunUntil(() => MenuVisit.IsShown(game, "ServiceScreen"), 5));
        Assert.Equal(("1", DriverName.Default + ServiceScreen.OwnTag, "1,200"), (Text("LeaderboardRow0", "Rank"), Text("LeaderboardRow0", "Name"), Text("LeaderboardRow0", "Score")));
        Assert.Null(game.Engine.Find("LeaderboardRow1"));
        Assert.Equal("YOUR RANK  #1 of 1", game.Engine.Find("OwnRank")!.GetComponent<Label>()!.Text);

        AdManager.instance.ShowAchievements();
        host.RunFor(1);
        Assert.Null(game.Engine.Find("LeaderboardRow0"));
        string[] states = [.. Enumerable.Range(0, 10).Select(i => Text("AchievementRow" + i, "StatePill/State"))];
        Assert.Equal("UNLOCKED", states[1]);
        Assert.Equal(9, states.Count(s => s == "LOCKED"));
        Assert.Equal("Win level 2", Text("AchievementRow1", "Desc"));
    }

    public void Dispose() => game.Dispose();
}
