/*
 * Checks the text that names how a race ended, which is null while the race goes on. Each case
 * launches straight into a level, then lets the autopilot finish, lets the time run out, or sets
 * the race's state by hand. The outcome is read from the running race, so at least one frame has
 * to pass after the launch.
 */
using BusDash.Bench;
using BusDash.Engine.Hosting;
using BusDash.Race;
using BusDash.Tests.Support;

namespace BusDash.Tests.Bench;

public sealed class RaceOutcomeTests : IDisposable
{
    private readonly GameRunner game = new();

    private HeadlessHost Race(int level, bool autopilot = true, bool multiplayer = false)
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = level, Bus = 0, Autopilot = autopilot, Multiplayer = multiplayer });
        host.Step();
        return host;
    }

    [Fact]
    public void The_race_goes_on_until_the_autopilot_brings_the_bus_in()
    {
        HeadlessHost host = Race(1);
        host.RunFor(30);
        Assert.Null(RaceOutcome.Now());

        Assert.True(host.RunUntil(() => RaceOutcome.Now() is not null, 120), "the race never ended");
        Assert.Equal("level complete", RaceOutcome.Now());
        Assert.True(UIManager.Obj!.IsLevelComplete);
        Assert.True(UIManager.GameTimer > 0, "the bus came in after the time was up");
    }

    [Fact]
    public void With_nobody_driving_the_race_ends_when_the_level_time_is_up()
    {
        HeadlessHost host = Race(2, autopilot: false);
        // Read before any time is used up, so it is the full limit of the level. The wait below
        // allows 20 seconds more, but the race's own clock must stop within 0.1 of the limit.
        float limit = UIManager.GameTimer;

        Assert.True(host.RunUntil(() => RaceOutcome.Now() is not null, limit + 20), "the race never ended");
        Assert.Equal("time up", RaceOutcome.Now());
        Assert.InRange(UIManager.Obj!.RaceSeconds, limit, limit + 0.1f);
    }

    [Fact]
    public void A_wrecked_bus_ends_the_race_at_its_last_chance()
    {
        Race(1);
        game.Host.RunFor(6);
        Assert.Null(RaceOutcome.Now());

        IngameManager race = IngameManager.Obj!;
        // Sets the amount to zero and calls the check by hand, so that no crash has to be staged.
        race.DamageAmount = 0;
        race.CheckDamag(0);
        game.Host.Step();

        Assert.Equal("bus wrecked", RaceOutcome.Now());
    }

    [Fact]
    public void In_multiplayer_the_rival_coming_in_first_ends_nothing()
    {
        HeadlessHost host = Race(1, multiplayer: true);
        host.RunFor(10);
        // Sets the rival's arrival directly. The outcome must remain null until the player's own
        // completion is shown.
        UIManager.Obj!.isAiReached = true;
        host.Step();

        Assert.Null(RaceOutcome.Now());
        UIManager.Obj.ShowLevelComplete();
        Assert.Equal("level complete", RaceOutcome.Now());
    }

    public void Dispose() => game.Dispose();
}
