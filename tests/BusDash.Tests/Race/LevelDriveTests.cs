using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Physics;
using BusDash.Engine.Vehicles;
using BusDash.Race;
using BusDash.Race.Pages;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>
/// Puts the AI driver on the player's slowest bus and lets it drive a level to the finish within the race timer,
/// never offered a way back onto the road.
/// A class's tests run one after another and classes beside each other, and a drive takes seconds: the
/// levels come in classes of three, so that no one class is still driving long after the rest of the suite.
/// </summary>
[LongRunning]
public abstract class LevelDriveTests : IDisposable
{
    /// <summary>Race time of each level, seconds (index = level − 1).</summary>
    public static readonly float[] LevelTimes = [120, 80, 80, 120, 110, 100, 110, 120, 130, 180, 180, 180, 180, 180, 180];

    private readonly GameRunner game = new();

    /// <summary>
    /// Sits on the bus beside the driver and adds one for each collision that begins, so a long
    /// scrape along one object is a single knock.
    /// </summary>
    private sealed class KnockCounter : Component
    {
        public int Knocks { get; private set; }

        protected internal override void OnCollisionEnter(Collision collision) => Knocks++;
    }

    protected void DrivesToTheFinishInTime(int level)
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = level, Bus = 0 });
        host.Step();
        GameObject bus = IngameManager.Obj!._player!.GameObject;
        game.Engine.Find("Controlls")!.SetActive(false);
        AIDriver driver = bus.AddComponent<AIDriver>();
        driver.waypointsContainer = game.Engine.Find("Waypoints_TRACK")!.GetComponent<WaypointContainer>();
        driver.maxSpeed = bus.GetComponent<VehicleController>()!.maxspeed;
        driver.HaltsWithRace = false;
        KnockCounter watch = bus.AddComponent<KnockCounter>();

        double limit = LevelTimes[level - 1];
        Assert.Equal(limit, UIManager.GameTimer);
        UIManager hud = UIManager.Obj!;
        BackOnTheRoad offer = game.Engine.Find("ResetCanvas")!.GetComponent<BackOnTheRoad>()!;
        double offeredAt = -1;
        host.RunUntil(() =>
        {
            if (offer.IsOffered && offeredAt < 0)
                offeredAt = host.Time;
            return hud.IsLevelComplete || hud.IsLevelFail || LevelFailPage.isTimeUP;
        }, limit + 10);

        Assert.True(hud.IsLevelComplete, $"level {level}: no level-complete page; {UIManager.GameTimer:0.0} s left; bus at {bus.Transform.Position}");
        Assert.NotNull(game.Engine.Find("LevelCompletePage"));
        Assert.True(UIManager.GameTimer > 0, $"level {level}: the timer ran out");
        Assert.True(watch.Knocks <= 2, $"level {level}: {watch.Knocks} knocks on the way");
        Assert.True(offeredAt < 0, $"level {level}: a bus driving its route was offered a way back onto it at {offeredAt:0.0} s");
    }

    public void Dispose()
    {
        game.Dispose();
        GC.SuppressFinalize(this);
    }
}

public sealed class Levels1To3DriveTests : LevelDriveTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_ai_driver_finishes_in_time(int level) => DrivesToTheFinishInTime(level);
}

public sealed class Levels4To6DriveTests : LevelDriveTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_ai_driver_finishes_in_time(int level) => DrivesToTheFinishInTime(level);
}

public sealed class Levels7To9DriveTests : LevelDriveTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void The_ai_driver_finishes_in_time(int level) => DrivesToTheFinishInTime(level);
}

public sealed class Levels10To12DriveTests : LevelDriveTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void The_ai_driver_finishes_in_time(int level) => DrivesToTheFinishInTime(level);
}

public sealed class Levels13To15DriveTests : LevelDriveTests
{
    [Theory]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void The_ai_driver_finishes_in_time(int level) => DrivesToTheFinishInTime(level);
}
