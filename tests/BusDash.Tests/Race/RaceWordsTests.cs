/*
 * Plays races to their end, or up to the quit question, on a headless host and compares the label
 * texts with the wording expected. Each test gets its own GameRunner, which Dispose releases. One
 * test starts from the command line and lets finishing order decide the place. The other goes
 * through the menus with MultiplayerRace, because the question depends on how the race was
 * entered. IngameManager.Obj is static and is read only after a race has been launched.
 */
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Race;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>The race's pages say what happened: the result page's title and place, and what quitting costs.</summary>
public sealed class RaceWordsTests : IDisposable
{
    private readonly GameRunner game = new();

    private static IngameManager Manager => IngameManager.Obj!;

    private string Text(string name) => game.Engine.Find(name)!.GetComponent<Label>()!.Text;

    private string PageTitle => game.Engine.Find("LevelCompletePage")!.Transform.Find("Panel")!.Find("Ribbon")!.Find("Title")!.GameObject.GetComponent<Label>()!.Text;

    [Theory]
    [InlineData("single player", "LEVEL COMPLETE", "", "")]
    [InlineData("multiplayer won", "RACE OVER", "RACE WIN", "1st")]
    [InlineData("multiplayer lost", "RACE OVER", "RACE LOST", "2nd")]
    public void The_result_page_is_titled_by_what_happened_and_gives_the_place_as_a_place(string race, string title, string result, string place)
    {
        // The two multiplayer rows differ only in who finishes, so anything but "single player"
        // launches a multiplayer race.
        bool multiplayer = race != "single player";
        HeadlessHost host = RaceStart.FromCommandLine(game, 1, multiplayer);
        // Sending the rival in first is what makes the player second; without this step the same
        // race is won.
        if (race == "multiplayer lost")
            RaceStart.IntoFinish(host, Manager._ai[0]!);
        RaceStart.IntoFinish(host, Manager._player!);

        Assert.Equal(title, PageTitle);
        // Single-player rows carry empty result and place texts that are not compared. The place
        // is two labels joined, so "1" and "st" must read "1st".
        if (multiplayer)
            Assert.Equal((result, place), (Text("RaceTitle"), Text("LevelPosition_Txt") + Text("PositionSuffix_Txt")));
    }

    /// <summary>How the player came into a multiplayer race: by the race-mode page's stake, by the main menu's fee-free button, or by retrying a race that had a stake.</summary>
    private HeadlessHost MultiplayerRace(string route)
    {
        HeadlessHost host = MenuVisit.Returning(game);
        // The purse is filled before the stake page is opened, so that the stake route starts with
        // 5000 coins whatever was there before.
        StoreManager.SET_COINS(5000);
        if (route == "free")
        {
            host.Click("MultiPlayerBtn");
        }
        else
        {
            host.Click("StakeRaceBtn");
            host.Click("BronzeBtn");
        }
        host.Click("SelectBusBtn");
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Theme_1", 6));
        host.RunFor(5.5);
        // The stake went with the first race. Finishing that race and retrying starts another one
        // without passing the stake page, which is why this route expects the same question as the
        // free one.
        if (route == "stake, then retry")
        {
            RaceStart.IntoFinish(host, Manager._player!);
            host.Click("RetryBtn");
            host.Step(3);
            host.RunFor(5.5);
        }
        return host;
    }

    [Theory]
    [InlineData("stake", "Leave the race and lose your stake?")]
    [InlineData("free", "Leave the race and give it up?")]
    [InlineData("stake, then retry", "Leave the race and give it up?")]
    public void The_quit_page_speaks_of_a_stake_only_when_one_was_paid_for_the_race(string route, string question)
    {
        HeadlessHost host = MultiplayerRace(route);

        host.Click("BackBtn");

        // Checking the page first keeps a text left in a hidden label from passing as the question
        // asked.
        Assert.True(MenuVisit.IsShown(game, "IngamQuitPage"));
        Assert.Equal(question, Text("QuitText"));
    }

    public void Dispose() => game.Dispose();
}
