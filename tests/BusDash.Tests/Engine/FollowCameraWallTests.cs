using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Physics;
using BusDash.Engine.Vehicles;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>The chase camera pulls in along its line to the target in front of a box that stands in the way, and glides back out once it is gone.</summary>
public sealed class FollowCameraWallTests : IDisposable
{
    private readonly EngineFixture f = new();

    /// <summary>Where the 1 m thick wall stands behind the target; the camera would stand 13 m behind without it.</summary>
    private const float WallZ = -6f;

    private const float WallFront = WallZ + 0.5f;

    private (FollowCamera Camera, GameObject Wall) Scene(float wallHeight, bool moves)
    {
        GameObject target = f.Scene.CreateObject("Target");
        GameObject wall = f.Scene.CreateObject("Wall");
        wall.Transform.LocalPosition = new Vector3(0, wallHeight / 2, WallZ);
        wall.Transform.LocalScale = new Vector3(30, wallHeight, 1);
        wall.AddComponent<BoxCollider>();
        if (moves)
            wall.AddComponent<Rigidbody>().IsKinematic = true;
        FollowCamera camera = f.Scene.CreateObject("Eye").AddComponent<FollowCamera>();
        camera.target = target.Transform;
        return (camera, wall);
    }

    [Theory]
    [InlineData("a building", 20f, false, true)]
    [InlineData("a wall lower than the camera's line", 1f, false, false)]
    [InlineData("a vehicle", 20f, true, false)]
    public void The_camera_stops_short_of_a_box_in_its_way_only_when_it_is_a_still_one_above_its_line(string what, float height, bool moves, bool pulls)
    {
        (FollowCamera camera, _) = Scene(height, moves);
        f.Frames(30);

        Vector3 at = camera.Transform.Position;
        if (pulls)
            Assert.InRange(at.Z, WallFront + 0.3f, WallFront + 1f);
        else
            Assert.True(at.Z < -12.5f, $"{what}: the camera stood at z {at.Z}");
        Assert.Equal(0, at.X, 3);
        // On the line from the target's look point to where it would stand: its height falls with the pull.
        float share = (at.Z - 0) / -camera.distance;
        Assert.Equal(camera.lookHeight + (camera.height - camera.lookHeight) * share, at.Y, 2);
    }

    [Fact]
    public void Once_the_wall_is_gone_the_camera_glides_back_out_without_a_jump()
    {
        (FollowCamera camera, GameObject wall) = Scene(20, moves: false);
        f.Frames(30);
        f.Engine.Destroy(wall);
        float last = camera.Transform.Position.Z, biggestStep = 0;
        for (int i = 0; i < 180; i++)
        {
            f.Frames(1);
            float z = camera.Transform.Position.Z;
            biggestStep = MathF.Max(biggestStep, last - z);
            last = z;
        }

        Assert.InRange(last, -13.05f, -12.8f);
        Assert.InRange(biggestStep, 0.01f, 0.5f);
    }

    public void Dispose() => f.Dispose();
}
