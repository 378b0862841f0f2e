using BusDash.Engagement;
using BusDash.Framework;
using BusDash.Platform;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engagement;

/// <summary>Sign-in once per run at the menu, the achievement by the level's position in the list, and score submission, against the embedded service.</summary>
public sealed class PlayServicesTests : IDisposable
{
    private readonly GameRunner game = new();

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
        host.Step(2);
        if (MenuVisit.IsShown(game, "SignInDialog"))
            MenuVisit.SignIn(game, host);
        host.RunFor(1);
        return host;
    }

    private T Answer<T>(HeadlessHost host, ServiceCall<T> call) where T : class
    {
        Assert.True(host.RunUntil(() => call.IsDone, 10));
        Assert.Null(call.Error);
        return call.Value!;
    }

    /// <summary>Each row: the service of the second run, the mode of its sign-in, whether it succeeded; the first run always signs in interactively on the embedded service.</summary>
    [Theory]
    [InlineData(null, "silent", true)]
    [InlineData(DeploymentSettings.NoHost, "silent", false)]
    public void The_first_run_signs_in_interactively_once_and_later_runs_silently_even_after_a_failure(string? secondServices, string secondMode, bool secondSignedIn)
    {
        Run();
        Assert.Equal(["interactive"], SignIns);
        Assert.True(Games.IsAuthenticated);
        Assert.Equal("true", game.Engine.Settings.GetString(SavedKeys.IsGoogleAuthenticate));

        Run(secondServices);
        Assert.Equal([secondMode], SignIns);
        Assert.Equal(secondSignedIn, Games.IsAuthenticated);
        Assert.Equal("true", game.Engine.Settings.GetString(SavedKeys.IsGoogleAuthenticate));

        Run();
        Assert.Equal(["silent"], SignIns);
        Assert.True(Games.IsAuthenticated);
    }

    [Fact]
    public void An_offline_first_run_tries_interactively_once_and_leaves_the_key_unset()
    {
        Run(DeploymentSettings.NoHost);
        Assert.Equal(["interactive"], SignIns);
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
        HeadlessHost host = Run(DeploymentSettings.NoHost);
        Games.UnlockAchievementsInLvls = [2];
        int attempts = SignIns.Length;

        AdManager.instance!.RunActions(AdManager.PageType.LC, 2, 900);
        AdManager.instance.ShowLeaderBoards();
        host.RunFor(1);

        Assert.DoesNotContain(game.Log, l => l.Contains("achievement busdash", StringComparison.Ordinal) || l.Contains("------- score ", StringComparison.Ordinal));
        Assert.Contains(game.Log, l => l.EndsWith("Cannot show leaderboard: not authenticated", StringComparison.Ordinal));
        Assert.Equal(attempts + 1, SignIns.Length);
        Assert.DoesNotContain(game.Log, l => l.Contains("------- leaderboard screen", StringComparison.Ordinal));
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
