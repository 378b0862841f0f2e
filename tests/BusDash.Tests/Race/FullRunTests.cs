/*
 * Plays one whole session through the headless host: profile creation, menu, bus choice, an
 * autopilot race, and the return to level selection. Each click needs the screen that the step
 * before it opened, so the order can't change.
 */
using BusDash.Engine.Hosting;
using BusDash.Race;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

public sealed class FullRunTests : IDisposable
{
    private readonly GameRunner game = new(embeddedService: true);

    [Fact]
    public void From_a_fresh_install_through_the_menu_and_garage_a_won_race_opens_level_2()
    {
        HeadlessHost host = game.Launch(new FixedPlatform(), DeploymentSettings.NoHost, new() { Autopilot = true });
        host.RunFor(0.5);
        host.Click("ClaimBtn");
        Assert.True(host.RunUntil(() => game.Engine.Find("SelectProfile") is not null, 9));
        host.Click("NameField");
        host.Type("Robin");
        host.Step(2);
        host.Click("NextBtn");
        host.Step(2);
        host.Click("SinglePlayerBtn");
        host.Click("Level1");
        host.Click("SelectBusBtn");
        host.Step(3);
        Assert.Equal("Theme_1", game.Engine.Scenes.ActiveScene.Name);

        // Level 1 has a 120 s race timer, so 130 s outlasts any race; a lost or stuck one ends in
        // the message, not a hang.
        Assert.True(host.RunUntil(() => UIManager.Obj?.IsLevelComplete == true, 130), "the race was not won");
        Assert.Equal(2, GameRun.Prefs.GetInt("LEVELSUNLOCK"));
        host.Click("NextBtn");
        host.Step(3);
        Assert.NotNull(game.Engine.Find("LevelSelectionPage"));
        // The stored unlock is checked above; this checks that the level page obeys it.
        Assert.False(game.Engine.Find("Level2")!.Transform.Find("Level_Lock")!.GameObject.ActiveSelf);
        Assert.Equal("Robin", GameRun.Prefs.GetString("PlayerName"));
    }

    public void Dispose() => game.Dispose();
}
