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

    /// <summary>
    /// Looked up at each use instead of kept, so a test that launches more than once asks the
    /// controller that is current.
    /// </summary>
    private static PlayServicesController Games => PlayServicesController.instance!;

    /// <summary>
    /// Keeps what follows "SignIn ", whose length is the 7, so an entry reads "interactive" or
    /// "silent". Only the current launch's log counts: after a second launch the list holds that
    /// run's attempts alone.
    /// </summary>
    private string[] SignIns => [.. game.Log.Where(l => l.Contains("------- SignIn ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf("SignIn ", StringComparison.Ordinal) + 7)..])];

    /// <summary>A run that reaches the menu twice (the second visit must not sign in again).</summary>
    private HeadlessHost Run(string? services = null)
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, services: services);
        host.RunFor(0.5);
        // The claim button is not there in every run; where it is, it has to be clicked on the way
        // to the menu.
        if (game.Engine.Find("ClaimBtn") is not null)
            host.Click("ClaimBtn");
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", 9));
        host.RunFor(1);
        // Reports the menu a second time. A controller that signed in per visit would now leave
        // two entries in SignIns.
        AdManager.instance!.RunActions(AdManager.PageType.Menu, 0, 0);
        MenuVisit.AnswerSignIn(game, host);
        host.RunFor(1);
        return host;
    }

    /// <summary>A returning player's main menu on <paramref name="services"/>, as the player sees it once any sign-in dialog is answered with <paramref name="answer"/> (by default closed with its cross).</summary>
    private HeadlessHost ReturningMenu(string? services, string answer = "SignInCloseBtn")
    {
        // This visit comes first so that the launch after it is that of a returning player.
        MenuVisit.First(game);
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, services: services);
        Assert.True(host.RunUntil(() => MenuVisit.IsShown(game, "MainMenu"), 10));
        host.RunFor(1);
        // With no service in reach no dialog opens, so there may be nothing to answer.
        if (MenuVisit.IsShown(game, "SignInDialog"))
        {
            // The dialog slides in; the click waits until the button has come to rest.
            host.RunFor(PopUpEntry.SlideSeconds + 0.1);
            host.Click(answer);
            host.RunFor(0.25);
        }
        Assert.False(MenuVisit.IsShown(game, "SignInDialog"));
        return host;
    }

    /// <summary>
    /// Plays frames until the call is done, for at most 10 s, and asserts that it has no error
    /// before the value is used.
    /// </summary>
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

        // Same data folder, other service: the saved key makes the attempt silent even where it is
        // bound to fail.
        Run(secondServices);
        Assert.Equal([secondMode], SignIns);
        Assert.Equal(failure is null, Games.IsAuthenticated);
        string[] failures = [.. game.Log.Where(l => l.Contains("------- silent sign-in failed: ", StringComparison.Ordinal))];
        // Cuts off what the log puts before the dashes, so the whole reason is compared and a
        // second failure line would show as well.
        Assert.Equal(failure is null ? [] : ["------- silent sign-in failed: " + failure], failures.Select(l => l[l.IndexOf("-------", StringComparison.Ordinal)..]));
        // A failed silent sign-in leaves the key at "true"; that is why the third run is silent
        // again and succeeds once the embedded service is back.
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
        // The default makes a key that was never written read as "false", so what is ruled out is
        // a stored "true".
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
        // The list is set after the menu and before the level is reported, since its positions
        // decide which achievement the report unlocks.
        Games.UnlockAchievementsInLvls = [.. levels];

        AdManager.instance!.RunActions(AdManager.PageType.LC, completed, 1200);
        host.RunFor(1);

        AchievementList list = Answer(host, game.Engine.Online.Leaderboard.Achievements());
        string[] open = [.. list.Achievements.Where(a => a.Unlocked).Select(a => a.Id)];
        // Position 3 gives "busdash-achieve-03", with two digits; -1 in a row means that none may
        // be open. In the list 4, 6, 4 level 4 counts as position 0, not 2.
        Assert.Equal(unlocked < 0 ? [] : new[] { $"busdash-achieve-{unlocked:00}" }, open);
        LeaderboardPage board = Answer(host, game.Engine.Online.Leaderboard.Top());
        // The score arrives in the row without an achievement too, so the two reports do not
        // depend on each other.
        Assert.Equal(1200, board.Own?.Score);
    }

    [Fact]
    public void Signed_out_a_completed_level_reports_neither_score_nor_achievement_and_the_leaderboard_button_signs_in()
    {
        // Closing the dialog with its cross leaves the player signed out although the service is
        // in reach.
        HeadlessHost host = ReturningMenu(null);
        Assert.False(Games.IsAuthenticated);
        // Level 2 is in the list, so a missing achievement can only come from being signed out.
        Games.UnlockAchievementsInLvls = [2];
        // Counted before the click, because the menu may already have tried to sign in; the button
        // must add exactly one attempt.
        int attempts = SignIns.Length;

        AdManager.instance!.RunActions(AdManager.PageType.LC, 2, 900);
        host.Click("LeaderboardBtn");
        host.RunFor(1);

        Assert.DoesNotContain(game.Log, l => l.Contains("achievement busdash", StringComparison.Ordinal) || l.Contains("------- score ", StringComparison.Ordinal));
        Assert.Contains(game.Log, l => l.EndsWith("Cannot show leaderboard: not authenticated", StringComparison.Ordinal));
        Assert.Equal(attempts + 1, SignIns.Length);
        Assert.True(MenuVisit.IsShown(game, "SignInDialog"));
        Assert.DoesNotContain(game.Log, l => l.Contains("------- leaderboard screen", StringComparison.Ordinal));
        // A toast is for services out of reach; here signing in is possible, so the dialog is the
        // answer.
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
        // Leaving this block stops the server while the game stays signed in, which is the state
        // the click below needs.
        using (server)
        {
            host = ReturningMenu(server.Address, answer: "SignInOkBtn");
            Assert.True(Games.IsAuthenticated);
        }
        // Lets go of the pooled connections to the database, which lies in the temporary folder
        // deleted at the end.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        host.Click("LeaderboardBtn");
        host.Step(3);

        Assert.Equal(PlayServicesController.LeaderboardUnavailable, Toast.instance!.Current);
        // The request itself is made and fails, unlike the signed-out case, where the button never
        // gets as far as asking for the leaderboard.
        Assert.Contains(game.Log, l => l.Contains("------- GET /v1/leaderboard failed: ", StringComparison.Ordinal));
        Assert.False(MenuVisit.IsShown(game, "ServiceScreen"));
    }

    private string PlayerFile => Path.Combine(game.DataDir, "player.cfg");

    /// <summary>Another installation's player on the embedded service of the running game, with a score of its own.</summary>
    private static PlayerCredentials OtherPlayer(GameRunner game, string name, int score)
    {
        using var dir = new TempDir();
        using var other = new OnlineServices(game.Engine.Deployment.Services, DeploymentSettings.EmbeddedHost, TimeSpan.FromSeconds(10), new CredentialsFile(dir.File("player.cfg")));
        ServiceCall<PlayerCredentials> signIn = other.Players.SignIn(name);
        other.Connection.WaitForInFlight();
        ServiceCall<ScoreResult> submitted = other.Leaderboard.SubmitScore(score);
        other.Connection.WaitForInFlight();
        Assert.Null(submitted.Error);
        return signIn.Value!;
    }

    /// <summary>
    /// The credentials kept are lost to the service: its database was replaced (a damaged one set aside,
    /// say), so that the token names nobody (401, as for a token that expired or was revoked), or the file
    /// holds the player's own id with another player's token (403, "the token belongs to another player").
    /// The first call that carries them learns it (the notifications' look for due ones at start); the
    /// run's silent sign-in then signs in a new player, once, whose credentials replace the file, and its
    /// scores are taken, in this run and the next, while the other player's stay as they were.
    /// </summary>
    [Theory]
    [InlineData("a token that names nobody")]
    [InlineData("another player's token")]
    public void Credentials_the_service_refuses_are_replaced_by_a_new_player_whose_scores_are_taken(string kept)
    {
        HeadlessHost host = Run();
        PlayerCredentials own = game.Engine.Online.Players.Credentials!;
        PlayerCredentials rival = OtherPlayer(game, "Rival", 5000);
        string token = kept == "another player's token" ? rival.Token : new string('b', 43);
        host.Dispose();
        File.WriteAllText(PlayerFile, $"service = embedded\nplayer-id = {own.PlayerId}\ntoken = {token}\n");

        host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.True(host.RunUntil(() => MenuVisit.IsShown(game, "MainMenu"), 10));
        host.RunFor(1);

        Assert.Equal(["silent"], SignIns);
        Assert.True(Games.IsAuthenticated, string.Join("\n", game.Log.TakeLast(8)));
        Assert.False(MenuVisit.IsShown(game, "SignInDialog"));
        PlayerCredentials anew = game.Engine.Online.Players.Credentials!;
        Assert.DoesNotContain(anew.PlayerId, (string[])[own.PlayerId, rival.PlayerId]);
        Assert.Equal(anew, new CredentialsFile(PlayerFile).Load(DeploymentSettings.EmbeddedHost));
        string refusal = kept == "another player's token" ? "HTTP 403: the token belongs to another player" : "HTTP 401: the player token is not valid";
        Assert.Single(game.Log, l => l.Contains($"The service refused this installation's player ({refusal}): it is signed out.", StringComparison.Ordinal));
        Assert.Single(game.Log, l => l.Contains("Signing this installation in anew as a new player.", StringComparison.Ordinal));

        AdManager.instance!.RunActions(AdManager.PageType.LC, 2, 1200);
        host.RunFor(1);
        host.Dispose();
        host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.True(host.RunUntil(() => MenuVisit.IsShown(game, "MainMenu"), 10));
        host.RunFor(1);
        AdManager.instance!.RunActions(AdManager.PageType.LC, 3, 1300);
        host.RunFor(1);

        Assert.Equal(anew, game.Engine.Online.Players.Credentials);
        Assert.DoesNotContain(game.Log, l => l.Contains("refused", StringComparison.Ordinal) || l.Contains("anew", StringComparison.Ordinal));
        LeaderboardPage board = Answer(host, game.Engine.Online.Leaderboard.Top());
        Assert.Equal(1300, board.Own?.Score);
        Assert.Equal([("Rival", 5000), (DriverName.Default, 1300)], board.Top.Select(r => (r.Name, r.Score)));
    }

    /// <summary>The text of the label at <paramref name="path"/> ("A/B") under the named row.</summary>
    private string Text(string row, string path) =>
        path.Split('/').Aggregate(game.Engine.Find(row)!.Transform, (t, name) => t.Find(name)!).GameObject.GetComponent<Label>()!.Text;

    [Fact]
    public void A_won_level_puts_the_score_on_the_leaderboard_screen_with_its_rank_and_the_achievement_on_its_screen()
    {
        HeadlessHost host = Run();
        // Level 2 stands at position 1, so row 1 of the achievements must be the unlocked one.
        Games.UnlockAchievementsInLvls = [7, 2];

        AdManager.instance!.RunActions(AdManager.PageType.LC, 2, 1200);
        host.RunFor(1);
        AdManager.instance.ShowLeaderBoards();
        Assert.True(host.RunUntil(() => MenuVisit.IsShown(game, "ServiceScreen"), 5));
        Assert.Equal(("1", DriverName.Default + ServiceScreen.OwnTag, "1,200"), (Text("LeaderboardRow0", "Rank"), Text("LeaderboardRow0", "Name"), Text("LeaderboardRow0", "Score")));
        // The test's player is the only one with a score, which also gives "#1 of 1" below.
        Assert.Null(game.Engine.Find("LeaderboardRow1"));
        Assert.Equal("YOUR RANK  #1 of 1", game.Engine.Find("OwnRank")!.GetComponent<Label>()!.Text);

        AdManager.instance.ShowAchievements();
        host.RunFor(1);
        // The achievements take the place of the leaderboard's rows instead of being added to
        // them.
        Assert.Null(game.Engine.Find("LeaderboardRow0"));
        // Reads ten rows, 0 to 9; a missing row would throw. One unlocked and nine locked account
        // for them all.
        string[] states = [.. Enumerable.Range(0, 10).Select(i => Text("AchievementRow" + i, "StatePill/State"))];
        Assert.Equal("UNLOCKED", states[1]);
        Assert.Equal(9, states.Count(s => s == "LOCKED"));
        Assert.Equal("Win level 2", Text("AchievementRow1", "Desc"));
    }

    public void Dispose() => game.Dispose();
}
