using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Render;
using BusDash.Race;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>
/// The race camera driven the way a player with only the keys drives, straight on or steering one way
/// the whole time, into kerbs, hedges, lamp posts and shop fronts: in no frame does it stand in a still
/// solid or within half a metre of one.
/// </summary>
public sealed class CameraDriveTests : IDisposable
{
    private readonly GameRunner game = new();

    /// <summary>How near the camera may come to a solid: the eye's near plane lies 0.01 m ahead of it, so this is fifty times its reach.</summary>
    private const float Clearance = 0.5f;

    private const double Seconds = 30;

    /// <summary>Up is held all the way; the steering key, if any, from <paramref name="steerFrom"/> seconds on, from the start line or at speed down the street.</summary>
    [Theory]
    [InlineData(1, "", 0)]
    [InlineData(1, "Left", 0)]
    [InlineData(1, "Right", 0)]
    [InlineData(1, "Left", 8)]
    [InlineData(1, "Right", 8)]
    [InlineData(3, "", 0)]
    [InlineData(3, "Left", 0)]
    [InlineData(3, "Right", 0)]
    [InlineData(3, "Left", 8)]
    [InlineData(3, "Right", 8)]
    public void The_camera_never_stands_in_a_solid_on_a_drive_by_keys(int level, string steer, double steerFrom)
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = level, Bus = 0 });
        host.Step();
        var solids = new StillSolids(game.Engine);
        Assert.True(solids.Count > 1000, $"level {level} has only {solids.Count} still meshes");
        string keys = steer == "" ? "Up" : $"Up, {steer} from {steerFrom} s";
        host.Input.Add(new ScriptAction(host.Time, ScriptVerb.Hold, $"Up {Seconds}"));
        if (steer != "")
            host.Input.Add(new ScriptAction(host.Time + steerFrom, ScriptVerb.Hold, $"{steer} {Seconds}"));
        Camera eye = game.Engine.Find("Main Camera")!.GetComponent<Camera>()!;
        Transform bus = IngameManager.Obj!._player!;
        Vector3 last = bus.Position;

        float driven = 0;
        for (int frame = 0; frame < Seconds * 60; frame++)
        {
            host.Step();
            Vector3 at = eye.Transform.Position;
            if (solids.Holding(at, Clearance) is string inside)
                Assert.Fail($"level {level}, {keys}: at {host.Time:0.00} s the camera at {at} stood in {inside}; the bus at {bus.Position}");
            driven += Vector3.Distance(last, bus.Position);
            last = bus.Position;
        }
        // Steering hard from the start line, the street's edge holds the bus within a few metres; the
        // drive has still moved it and swung the camera against the edge.
        Assert.True(driven > 5, $"level {level}, {keys}: the bus drove only {driven} m");
    }

    public void Dispose() => game.Dispose();
}
