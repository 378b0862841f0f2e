/*
 * Measures where buses and the first traffic car stand relative to the route's start point, in the
 * route's own directions. FromStart turns a world position into metres across and along the route,
 * and both tests compare those with the lane offset from LevelBuilder. Each test measures shortly
 * after launch and again some seconds later, when the buses must still be in their lanes. The
 * level is loaded a second time for its path and road width, so its number must match the race
 * launched.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Kit;
using BusDash.Race;
using BusDash.Race.Levels;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>The buses start in lanes: the player's in the right-hand lane of the route, where its traffic drives, a rival's beside it in the other.</summary>
public sealed class StartGridTests : IDisposable
{
    private readonly GameRunner game = new();

    private static IngameManager Manager => IngameManager.Obj!;

    /// <summary>How far a bus stands right of the route's centre line (negative: left), and how far along the route from the start point.</summary>
    private static (float Across, float Along) FromStart(Level level, Transform bus)
    {
        (Vector3 centre, float yaw) = level.Path.At(LevelBuilder.StartAt);
        // The path gives its yaw in degrees, while the trigonometry below needs radians.
        float r = yaw * MathF.PI / 180f;
        Vector3 offset = (bus.Position - centre) with { Y = 0 };
        // The first vector is the route's right-hand side: yaw 0 gives (1, 0, 0), so the across
        // value is the x offset, and yaw 90 gives (0, 0, -1). Its dot product is negative for a
        // bus on the left.
        return (Vector3.Dot(offset, new Vector3(MathF.Cos(r), 0, -MathF.Sin(r))), Vector3.Dot(offset, LevelBuilder.Forward(yaw)));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 6)]
    [InlineData(15, 11)]
    public void The_players_bus_starts_in_the_right_hand_lane_on_its_traffics_line(int number, int bus)
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = number, Bus = bus });
        host.Step(2);
        Level level = LevelLoader.Load(number);
        float lane = LevelBuilder.Lane(level.File.RoadWidth / 2);
        // If the lane's offset were no more than half a bus width, the bus would reach over the
        // centre line, and the lane checks below would prove little.
        Assert.True(lane > BusFactory.Width / 2, "the lane's line lies on the centre line");

        (float across, float along) = FromStart(level, Manager._player!);
        Assert.Equal(lane, across, 2);
        Assert.Equal(0f, along, 2);
        // The traffic car is compared across the road only, since it need not stand level with the
        // start point.
        Assert.Equal(lane, FromStart(level, game.Engine.Find("AI_Traffic")!.Transform).Across, 2);

        host.RunFor(4.1);
        // One decimal instead of two allows for small drift once the race has been running.
        Assert.Equal(lane, FromStart(level, Manager._player!).Across, 1);
    }

    [Fact]
    public void In_a_multiplayer_race_the_rival_starts_level_with_the_player_in_the_left_hand_lane_clear_of_the_players_bus()
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = 1, Bus = 11, Multiplayer = true });
        host.Step(2);
        // The level number is read back from the handover, so the measurements use the level the
        // race really has.
        Level level = LevelLoader.Load(SceneHandover.CurrentLevel);
        float lane = LevelBuilder.Lane(level.File.RoadWidth / 2);

        (float player, float playerAlong) = FromStart(level, Manager._player!);
        (float rival, float rivalAlong) = FromStart(level, Manager._ai[0]!);
        Assert.Equal(lane, player, 2);
        Assert.Equal(-lane, rival, 2);
        Assert.Equal(playerAlong, rivalAlong, 2);
        // Centre distance less one bus width is the free space between their sides. With lanes at
        // 3 and -3 and a width of 2.5 that would be 3.5 m; it has to exceed 1.
        Assert.True(player - rival - BusFactory.Width > 1, $"the buses stand {player - rival:F2} m apart, centre to centre");

        host.RunFor(4.5);
        Assert.Equal(lane, FromStart(level, Manager._player!).Across, 1);
        Assert.Equal(-lane, FromStart(level, Manager._ai[0]!).Across, 1);
    }

    public void Dispose() => game.Dispose();
}
