using BusDash.Platform;
using BusDash.Race;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>Puts the AI driver on the player's slowest bus and lets it drive a level to the finish.</summary>
public abstract class LevelDriveTests : IDisposable
{
    /// <summary>Race time of each level, seconds (index = level − 1).</summary>
    public static readonly float[] LevelTimes = [120, 80, 80, 120, 110, 100, 110, 120, 130, 180, 180, 180, 180, 180, 180];

    private readonly GameRunner game = new();

    private sealed class FinishWatch : Component
    {
        public double? ReachedAt { get; private set; }

        public int Knocks { get; private set; }

        protected internal override void OnTriggerEnter(Collider other)
        {
            if (other.GameObject.Tag == "Finish")
                ReachedAt ??= Engine.Clock.Time;
        }

        protected internal override void OnCollisionEnter(Collision collision) => Knocks++;
    }

    protected void DrivesToTheFinishInTime(int level)
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, adjust: o => o with { Race = level, Bus = 0 });
        GameObject bus = game.Engine.Find(GameScene.PlayerName)!;
        game.Engine.Find("Controlls")!.SetActive(false);
        AIDriver driver = bus.AddComponent<AIDriver>();
        driver.waypointsContainer = game.Engine.Find("Waypoints_TRACK")!.GetComponent<WaypointContainer>();
        driver.maxSpeed = bus.GetComponent<VehicleController>()!.maxspeed;
        FinishWatch watch = bus.AddComponent<FinishWatch>();

        double limit = LevelTimes[level - 1];
        host.RunUntil(() => watch.ReachedAt is not null, limit + 1);

        Assert.True(watch.ReachedAt is not null, $"level {level}: not at the finish after {limit} s; bus at {bus.Transform.Position}");
        Assert.True(watch.ReachedAt <= limit, $"level {level}: finished in {watch.ReachedAt:0.0} s, over its {limit} s");
        Assert.True(watch.Knocks <= 2, $"level {level}: {watch.Knocks} knocks on the way");
    }

    public void Dispose() => game.Dispose();
}

public sealed class EarlyLevelDriveTests : LevelDriveTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_ai_driver_finishes_in_time(int level) => DrivesToTheFinishInTime(level);
}

public sealed class MiddleLevelDriveTests : LevelDriveTests
{
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void The_ai_driver_finishes_in_time(int level) => DrivesToTheFinishInTime(level);
}

public sealed class LateLevelDriveTests : LevelDriveTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void The_ai_driver_finishes_in_time(int level) => DrivesToTheFinishInTime(level);
}
