using System.Globalization;
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Physics;
using BusDash.Race;
using BusDash.Race.Levels;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>
/// A new player's first try on every level: the keys held down for a minute, with no steering but the
/// keys' own. Every frame the whole of the bus stays inside the level's drivable area, worked out from
/// the level's lay-out (<see cref="DrivableArea"/>), not from the edges built to hold it. The bus is kept
/// from being wrecked, so that it drives on all the minute into whatever stands in its way; a fail zone
/// it drives into ends the race there. The three holds are three classes, so they run side by side.
/// </summary>
[LongRunning]
public abstract class HeldInTheStreetTests : IDisposable
{
    /// <summary>How far a corner of the bus may press into what stops it, metres.</summary>
    private const float Slack = 0.35f;

    private const double Seconds = 60;

    private readonly GameRunner game = new();

    public static TheoryData<int> Levels => [.. Enumerable.Range(1, LevelLoader.LevelCount)];

    protected void StaysInside(int level, params string[] keys)
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, level);
        var area = new DrivableArea(LevelLoader.Load(level));
        IngameManager race = IngameManager.Obj!;
        Transform bus = race._player!;
        Vector3 size = bus.GameObject.GetComponent<BoxCollider>()!.Size;
        foreach (string key in keys)
            host.Input.Add(new ScriptAction(host.Time, ScriptVerb.Hold, string.Create(CultureInfo.InvariantCulture, $"{key} {Seconds}")));
        double end = host.Time + Seconds;
        while (host.Time < end)
        {
            race.DamageAmount = 100;
            host.Step();
            foreach (float along in (ReadOnlySpan<float>)[-0.5f, 0.5f])
            {
                foreach (float across in (ReadOnlySpan<float>)[-0.5f, 0.5f])
                {
                    Vector3 corner = bus.Position + bus.Forward * (along * size.Z) + bus.Right * (across * size.X);
                    Assert.True(area.Contains(corner, Slack),
                        $"level {level}, {string.Join(" and ", keys)}: at {host.Time - (end - Seconds):0.00} s a corner of the bus is at ({corner.X:0.0}, {corner.Z:0.0}), outside the streets");
                }
            }
        }
    }

    public void Dispose()
    {
        game.Dispose();
        GC.SuppressFinalize(this);
    }
}

public sealed class UpHeldInTheStreetTests : HeldInTheStreetTests
{
    [Theory]
    [MemberData(nameof(Levels))]
    public void Up_alone_keeps_the_bus_in_the_streets(int level) => StaysInside(level, "Up");
}

public sealed class UpAndLeftHeldInTheStreetTests : HeldInTheStreetTests
{
    [Theory]
    [MemberData(nameof(Levels))]
    public void Up_with_left_keeps_the_bus_in_the_streets(int level) => StaysInside(level, "Up", "Left");
}

public sealed class UpAndRightHeldInTheStreetTests : HeldInTheStreetTests
{
    [Theory]
    [MemberData(nameof(Levels))]
    public void Up_with_right_keeps_the_bus_in_the_streets(int level) => StaysInside(level, "Up", "Right");
}
