/*
 * Opens the leaderboard and achievements screens from the main menu and reads their rows, footer
 * and scroll offset out of the scene. Rows are found by a zero-based number in their name, such as
 * LeaderboardRow3. Tests that need rivals first post scores through OtherDriver, which talks to
 * the same embedded service as a separate client; the player's own score comes from a won race or
 * a direct submit. That data must be on the service before OpenWith clicks the button, since the
 * checks read the screen as it was opened. Service calls made through the game finish while the
 * host runs, so tests run it until the call is done.
 */
using BusDash.Engagement;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.Online;
using BusDash.Engine.UI;
using BusDash.Race;
using BusDash.Race.Levels;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engagement;

/// <summary>The leaderboard and achievements screens opened by the main menu's buttons, scrolled as a player does, against the embedded service.</summary>
[LongRunning]
public sealed class ServiceScreenTests : IDisposable
{
    private readonly GameRunner game = new(embeddedService: true);
    /// <summary>
    /// Holds the rivals' credentials files, apart from the game's own data, so that signing a rival
    /// in does not replace the player.
    /// </summary>
    private readonly TempDir others = new();

    private bool Shown(string name) => MenuVisit.IsShown(game, name);

    private string Text(Transform row, string child) => row.Find(child)!.GameObject.GetComponent<Label>()!.Text;

    private Transform Row(string name) => game.Engine.Find(name)!.Transform;

    /// <summary>
    /// Looked up anew at each use, so it must be read while the screen is open.
    /// </summary>
    private ScrollList List => game.Engine.Find("ServiceList")!.GetComponent<ScrollList>()!;

    private string Footer => game.Engine.Find("OwnRank")!.GetComponent<Label>()!.Text;

    /// <summary>Other drivers on the same service, each an installation of its own with one score.</summary>
    private void OtherDrivers(params int[] scores)
    {
        for (int i = 0; i < scores.Length; i++)
            OtherDriver($"Rival {i + 1}", scores[i]);
    }

    private void OtherDriver(string name, int score)
    {
        // The file is numbered by the files already in the folder: player0.cfg, then player1.cfg
        // once the first rival's has been saved. Two rivals sharing a file would share one player.
        using var other = new OnlineServices(game.Engine.Deployment.Services, DeploymentSettings.EmbeddedHost, TimeSpan.FromSeconds(10),
            new CredentialsFile(Path.Combine(others.Path, $"player{Directory.GetFiles(others.Path).Length}.cfg")));
        ServiceCall<PlayerCredentials> signIn = other.Players.SignIn(name);
        // Blocks until the answer is in, because the host's frames do not drive this client. The
        // sign-in has to finish first, as the score is posted for the player it yields.
        other.Connection.WaitForInFlight();
        Assert.Null(signIn.Error);
        ServiceCall<ScoreResult> submitted = other.Leaderboard.SubmitScore(score);
        other.Connection.WaitForInFlight();
        Assert.Null(submitted.Error);
    }

    private void OpenWith(HeadlessHost host, string button)
    {
        host.Click(button);
        Assert.True(host.RunUntil(() => Shown("ServiceScreen"), 5));
        host.Step(2);
    }

    [Fact]
    public void A_won_level_puts_the_score_on_the_leaderboard_screen_with_the_players_rank()
    {
        MenuVisit.First(game);
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.True(host.RunUntil(() => Shown("SignInDialog"), 10));
        MenuVisit.SignIn(game, host);
        // Three scores far above a single win and two far below it put the player fourth whatever
        // the race pays exactly.
        OtherDrivers(9_000_000, 8_000_000, 7_000_000, 1, 2);

        host.Click("SinglePlayerBtn");
        host.Click("Level1");
        host.Click("SelectBusBtn");
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Theme_1", 2), "the race did not load");
        host.RunFor(4.2);
        RaceStart.IntoFinish(host, IngameManager.Obj!._player!);
        Assert.True(UIManager.Obj!.IsLevelComplete, "the race was not won");
        host.RunFor(1);
        int total = GameRun.Prefs.GetInt(SavedKeys.TotalScore);
        // Guards the rank expected below: the total must beat the rival with 2 points and stay
        // under the one with 7,000,000, with no tie.
        Assert.InRange(total, 3, 6_999_999);
        host.Click("HomeBtn");
        Assert.True(host.RunUntil(() => Shown("MainMenu"), 5));

        OpenWith(host, "LeaderboardBtn");
        Assert.Equal("LEADERBOARD", game.Engine.Find("ServiceScreen")!.Transform.Find("Panel")!.Find("Ribbon")!.Find("Title")!.GameObject.GetComponent<Label>()!.Text);
        // Row names count from 0, so rank 4 is in row 3.
        Transform own = Row("LeaderboardRow3");
        Assert.Equal("4", Text(own, "Rank"));
        Assert.Equal(DriverName.Of(game.Engine.Settings) + ServiceScreen.OwnTag, Text(own, "Name"));
        Assert.Equal(total.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Text(own, "Score"));
        Assert.Equal("YOUR RANK  #4 of 6", Footer);
        Assert.Equal("Rival 1", Text(Row("LeaderboardRow0"), "Name"));
        // Rival 4 has 1 point and Rival 5 has 2, so Rival 5 comes directly after the player: the
        // rows follow the score and not the order of signing up.
        Assert.Equal("Rival 5", Text(Row("LeaderboardRow4"), "Name"));
    }

    /// <summary>The longest name the service takes beside the largest score: the name is cut short of the score and ends in an ellipsis.</summary>
    [Fact]
    public void A_long_name_beside_a_ten_digit_score_is_cut_short_of_the_score()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        OtherDriver(new string('W', 24), int.MaxValue);
        OtherDriver("Zoë Ægir-Łukasiewicz-Øst", 31_166_000);

        OpenWith(host, "LeaderboardBtn");
        var painter = new MeasuringPainter();
        UiRenderer.Draw(game.Engine, painter, game.Engine.Ui.WindowSize);
        foreach ((string score, string nameStart) in new[] { ("2,147,483,647", "WWW"), ("31,166,000", "Zoë Ægir") })
        {
            // Scores are matched by their full text, but names only by how they start, since the
            // end is cut off. Single also fails when a text is drawn twice.
            RectF scoreBox = painter.Texts.Single(t => t.Text == score).Box;
            (string name, RectF nameBox) = painter.Texts.Single(t => t.Text.StartsWith(nameStart, StringComparison.Ordinal));
            Assert.EndsWith("…", name, StringComparison.Ordinal);
            Assert.True(nameBox.X + nameBox.Width < scoreBox.X, $"{name} runs into {score}");
            // Compares the vertical centres, not the tops, so the two texts may differ in height
            // and still count as being on one line.
            Assert.Equal(scoreBox.Y + scoreBox.Height / 2, nameBox.Y + nameBox.Height / 2, 1);
        }
    }

    [Fact]
    public void The_leaderboard_scrolls_by_wheel_drag_and_arrows_and_opens_on_the_players_row_below_the_top()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        // Scores 1001 to 1120 all beat the player's 5, which makes the player last of 121.
        OtherDrivers([.. Enumerable.Range(1, 120).Select(i => 1000 + i)]);
        ServiceCall<ScoreResult> mine = game.Engine.Online.Leaderboard.SubmitScore(5);
        Assert.True(host.RunUntil(() => mine.IsDone, 10));

        OpenWith(host, "LeaderboardBtn");
        // The row number is not the rank here: the player ranked 121st is in row 100, the last of
        // 101 rows, which is also the count behind MaxOffset below.
        Transform own = Row("LeaderboardRow100");
        Assert.Equal("121", Text(own, "Rank"));
        Assert.Equal("YOUR RANK  #121 of 121", Footer);
        ScrollList list = List;
        Assert.Equal(list.MaxOffset, list.Offset, 1);
        Assert.Equal(101 * ServiceScreen.BoardRowHeight - ServiceScreen.ViewHeight, list.MaxOffset, 1);

        host.PressKey(Key.Home);
        Assert.Equal(0, list.Offset);
        // A negative wheel amount moves down the list. Scrolling back by 5 after going down 2
        // would pass the top, so the offset must stop at 0.
        host.Scroll(-2);
        Assert.Equal(2 * ScrollList.WheelStep, list.Offset, 1);
        host.Scroll(5);
        Assert.Equal(0, list.Offset);
        host.PressKey(Key.Down);
        host.PressKey(Key.Down);
        host.PressKey(Key.Up);
        // Two steps down and one up leave the list one row from the top.
        Assert.Equal(ServiceScreen.BoardRowHeight, list.Offset, 1);
        // The arrows scroll the list and leave the keyboard focus alone; Tab still takes it to the buttons.
        Assert.False(game.Engine.Ui.FocusRingVisible);
        host.PressKey(Key.Tab);
        Assert.True(game.Engine.Ui.FocusRingVisible);
        // A positive drag distance raises the offset by as much, on top of the one row already
        // scrolled. The drag of -1000 then overshoots the top and must stop at 0.
        host.Drag("ServiceList", 0, 150, 0.15);
        Assert.Equal(ServiceScreen.BoardRowHeight + 150, list.Offset, 1);
        host.Drag("ServiceList", 0, -1000, 0.15);
        Assert.Equal(0, list.Offset);
        host.PressKey(Key.End);
        Assert.Equal(list.MaxOffset, list.Offset, 1);
        host.Scroll(-3);
        Assert.Equal(list.MaxOffset, list.Offset, 1);

        host.Click("ServiceScreenClose");
        Assert.False(Shown("ServiceScreen"));
        Assert.True(Shown("MainMenu"));
    }

    [Fact]
    public void The_achievements_screen_shows_ten_emblems_locked_or_unlocked_with_when()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        PlayServicesController games = PlayServicesController.instance!;
        // Unlocks the first and the fourth achievement, leaving locked ones between them, so a
        // screen that merely counted unlocked rows from the top would fail.
        AdManagerFor(host, games.UnlockAchievementsInLvls[0]);
        AdManagerFor(host, games.UnlockAchievementsInLvls[3]);

        OpenWith(host, "AchievementsBtn");
        Assert.Equal("2 of 10 unlocked", Footer);
        for (int i = 0; i < 10; i++)
        {
            Transform row = Row("AchievementRow" + i);
            bool unlocked = i is 0 or 3;
            Assert.Equal(unlocked ? "UNLOCKED" : "LOCKED", Text(row.Find("StatePill")!, "State"));
            Assert.Equal($"Win level {games.UnlockAchievementsInLvls[i]}", Text(row, "Desc"));
            // A row has either a date or a lock, never both. The child itself must be missing, not
            // just hidden.
            Assert.Equal(unlocked, row.Find("When") is not null);
            Transform emblem = row.Find("Emblem")!;
            Assert.Equal(!unlocked, emblem.Find("Lock") is not null);
        }
        // Asks the service again for its own record of the unlock, so the date on the row is
        // compared with the stored instant, turned into local time, and not with the test's clock.
        ServiceCall<AchievementList> kept = game.Engine.Online.Leaderboard.Achievements();
        Assert.True(host.RunUntil(() => kept.IsDone, 10));
        DateTimeOffset first = kept.Value!.Achievements[0].UnlockedAt!.Value;
        Assert.Equal(first.ToLocalTime().ToString("d MMM yyyy, HH:mm", System.Globalization.CultureInfo.InvariantCulture), Text(Row("AchievementRow0"), "When"));
        string[] titles = [.. Enumerable.Range(0, 10).Select(i => Text(Row("AchievementRow" + i), "Title"))];
        Assert.Equal(10, titles.Distinct().Count());
        // Describes a picture by the names of its parts in order, for instance "A,B". Two emblems
        // built from the same parts would give equal strings and bring the distinct count below
        // 10.
        string[] pictures = [.. Enumerable.Range(0, 10).Select(i => string.Join(",", Row("AchievementRow" + i).Find("Emblem")!.Find("Face")!.Children.Select(c => c.GameObject.Name)))];
        Assert.Equal(10, pictures.Distinct().Count());

        host.Scroll(-10);
        Assert.Equal(List.MaxOffset, List.Offset, 1);
        Assert.Equal(10 * ServiceScreen.AchievementRowHeight - ServiceScreen.ViewHeight, List.MaxOffset, 1);
    }

    [Fact]
    public void Each_achievement_is_named_after_the_level_that_unlocks_it_and_its_emblem_is_drawn_with_no_text()
    {
        HeadlessHost host = MenuVisit.Returning(game);

        OpenWith(host, "AchievementsBtn");
        for (int i = 0; i < 10; i++)
        {
            Transform row = Row("AchievementRow" + i);
            // Takes the level from the row's text, so "Win level 7" yields 7, and any other
            // wording after the prefix makes the parse throw.
            int level = int.Parse(Text(row, "Desc")["Win level ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            string levelName = LevelLoader.Load(level).File.Name;
            string title = Text(row, "Title");
            // One whole word in common is enough, with the same capitals; part of a word does not
            // count.
            Assert.True(levelName.Split(' ').Any(word => title.Split(' ').Contains(word)), $"achievement {i}, \"{title}\", is won on level {level}, {levelName}");
            Assert.Empty(row.Find("Emblem")!.Find("Face")!.GameObject.GetComponentsInChildren<Label>());
        }
    }

    /// <summary>The level-complete report of a won <paramref name="level"/>, as the level-complete page gives it.</summary>
    private static void AdManagerFor(HeadlessHost host, int level)
    {
        // The score of 100 plays no part in the checks. The second run afterwards gives the unlock
        // time to reach the service before a screen is opened.
        Framework.AdManager.instance!.RunActions(Framework.AdManager.PageType.LC, level, 100);
        host.RunFor(1);
    }

    [Fact]
    public void Signed_out_the_leaderboard_button_starts_the_sign_in_and_opens_no_screen()
    {
        HeadlessHost host = MenuVisit.First(game);
        // The first run ends without the sign-in dialog, so a second is launched to get it and
        // cancel it. The player is then signed out, with the dialog closed, when the leaderboard
        // button is pressed.
        host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.True(host.RunUntil(() => Shown("SignInDialog"), 10));
        host.RunFor(0.5);
        host.Click("SignInCancelBtn");

        host.Click("LeaderboardBtn");
        host.RunFor(1);
        Assert.False(Shown("ServiceScreen"));
        Assert.True(Shown("SignInDialog"));
    }

    public void Dispose()
    {
        game.Dispose();
        others.Dispose();
    }
}
