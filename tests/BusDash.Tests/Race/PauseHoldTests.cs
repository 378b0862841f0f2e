/*
 * Checks that the last-chance page keeps the race stopped when the shield runs out beneath it.
 * Boosted clicks through the menu to a race with the shield running, and the theory then brings
 * the page up by a crash or by an expired timer. The page has to open while the shield still runs,
 * because otherwise the shield could not end under it and the later checks would prove nothing.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.Physics;
using BusDash.Race;
using BusDash.Tests.Support;
using static BusDash.Tests.Support.AdVisit;

namespace BusDash.Tests.Race;

/// <summary>A page that pauses the race keeps it paused, whatever else ends while it shows.</summary>
public sealed class PauseHoldTests : IDisposable
{
    private readonly GameRunner game = new();

    private static IngameManager Race => IngameManager.Obj!;

    private bool Shown(string name) => MenuVisit.IsShown(game, name);

    /// <summary>A single-player race of level 1 from the menu, its shield won by the offer's video and switched on.</summary>
    private HeadlessHost Boosted()
    {
        HeadlessHost host = Menu(game);
        host.Click("SinglePlayerBtn");
        host.Click("Level1");
        host.Click("SelectBusBtn");
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Theme_1" && Shown("ShieldPopup"), 3));
        host.Click("StartWithShieldBtn");
        WatchToEnd(host);
        host.Click("BoosterBtn");
        Assert.True(IngameManager.isShieldActivated);
        return host;
    }

    [Theory]
    [InlineData("wrecked")]
    [InlineData("time up")]
    public void The_shield_ending_under_the_last_chance_page_leaves_the_race_paused(string how)
    {
        HeadlessHost host = Boosted();
        if (how == "wrecked")
        {
            Transform bus = Race._player!;
            // Little enough that a single crash wrecks the bus: on level 2 a full 100 lasts ten
            // hits, so about 10 goes with each.
            Race.DamageAmount = 10;
            // No key is down yet, so it is the shield's own push that carries the bus into this
            // wall.
            GameObject wall = game.Engine.CreateObject("TestWall");
            wall.AddComponent<BoxCollider>().Size = new Vector3(20, 3, 1);
            wall.Transform.Position = bus.Position + bus.Forward * 8;
        }
        else
        {
            UIManager.GameTimer = 0.05f;
        }
        Assert.True(host.RunUntil(() => Shown("ResumePage"), 3), "the last-chance page did not open");
        Assert.True(IngameManager.isShieldActivated, "the shield ended before the page opened, so the test shows nothing");
        // With the throttle held, the bus would drive off as soon as the pause were lifted. The
        // half second lets it settle before its position and the timer are sampled.
        game.Engine.Input.SetKey(Key.Up, true);
        host.RunFor(0.5);
        Vector3 at = Race._player!.Position;
        float timer = UIManager.GameTimer;

        // The shield was already running when the page opened, so waiting its full length from
        // here is sure to outlast what remains.
        host.RunFor(IngameManager.ShieldSeconds);

        Assert.False(IngameManager.isShieldActivated);
        Assert.True(Shown("ResumePage"));
        Assert.True(UIManager.Obj!.isGamePaused);
        Assert.Equal(timer, UIManager.GameTimer);
        float moved = Vector3.Distance(at, Race._player.Position);
        Assert.True(moved < 0.2f, $"the bus drove {moved:0.00} m under the last-chance page");
    }

    public void Dispose() => game.Dispose();
}
