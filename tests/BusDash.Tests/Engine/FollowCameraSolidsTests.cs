/*
 * Stands a bus at the origin, puts obstacles behind it and measures where the following camera
 * comes to rest. Scene makes the bus and the camera; Build adds solids through Solid, which also
 * notes them in a list so that the test can destroy them later. The test runs in two halves over
 * one scene: sixty frames for the camera to settle nearer the bus, then seventy-two frames after
 * the obstacle is gone, with each step recorded. StillSolids answers whether the resting place is
 * inside something or has something between it and the roof.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.Vehicles;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>
/// The chase camera behind a bus with the street's things between it and where it would stand: it ends
/// outside every one of them with the bus in sight, and goes back out smoothly once they are gone.
/// </summary>
public sealed class FollowCameraSolidsTests : IDisposable
{
    private readonly EngineFixture f = new();

    /// <summary>The bus's body: 10 m long and 3.3 m high, standing at the origin and facing +z.</summary>
    private static readonly Vector3 BodySize = new(2.5f, 3.3f, 10);

    /// <summary>
    /// A position is the middle of a shape, so the body is lifted by half its height, 1.65 m, to
    /// stand on the ground.
    /// </summary>
    private static readonly Vector3 BusCentre = new(0, BodySize.Y / 2, 0), RoofTop = new(0, BodySize.Y, 0);

    private const float Aspect = 16f / 9f;

    private readonly List<GameObject> things = [];

    /// <summary>
    /// The size becomes the scale and the position is the middle, so a tower 20 m high has to be
    /// placed at y = 10 to stand on the ground.
    /// </summary>
    private void Solid(string name, MeshShape shape, Vector3 at, Vector3 size, Vector3 angles = default)
    {
        GameObject go = f.Scene.CreateObject(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = angles;
        go.Transform.LocalScale = size;
        MeshRenderer mesh = go.AddComponent<MeshRenderer>();
        (mesh.Shape, mesh.IsStatic) = (shape, true);
        things.Add(go);
    }

    /// <summary>
    /// The camera follows the root at ground level; the visible box is a child with its own scale
    /// and offset.
    /// </summary>
    private (FollowCamera Follow, Camera Eye) Scene()
    {
        GameObject bus = f.Scene.CreateObject("Bus");
        GameObject body = f.Scene.CreateObject("Body", bus.Transform);
        body.Transform.LocalPosition = BusCentre;
        body.Transform.LocalScale = BodySize;
        body.AddComponent<MeshRenderer>();
        GameObject eye = f.Scene.CreateObject("Eye");
        Camera camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 55;
        FollowCamera follow = eye.AddComponent<FollowCamera>();
        follow.target = bus.Transform;
        return (follow, camera);
    }

    /// <summary>
    /// These names are also the keys of the switch in Build, whose default builds the house. A new
    /// obstacle needs a case of its own there, or it would quietly test the house again.
    /// </summary>
    public static TheoryData<string> Obstacles => ["a building", "a tree", "a lamp post", "a shop sign", "a hedge before a building", "a house roof where the camera would stand"];

    /// <summary>The camera would stand 13 m behind the bus and 5.5 m up, on x = 0.</summary>
    private void Build(string obstacle)
    {
        switch (obstacle)
        {
            case "a building":
                Solid("Tower", MeshShape.Box, new Vector3(0, 10, -9), new Vector3(30, 20, 2));
                break;
            case "a tree":
                // The trunk ends at 3.2 m, where the crown begins. The line from the camera's free
                // place to the roof crosses z = -8 at about 4.65 m, so it is the crown that blocks
                // it.
                Solid("Tree", MeshShape.Cylinder, new Vector3(0, 1.6f, -8), new Vector3(0.6f, 3.2f, 0.6f));
                Solid("Crown", MeshShape.Sphere, new Vector3(0, 5.2f, -8), new Vector3(4.5f, 4, 4.5f));
                break;
            case "a lamp post":
                Solid("LampPost", MeshShape.Box, new Vector3(0.3f, 3.5f, -6), new Vector3(0.22f, 7, 0.22f));
                // Turned by 90 degrees, the arm's 1.8 m lie along x, from -1.4 to 0.4, and so meet
                // the post at 0.3.
                Solid("LampArm", MeshShape.Panel, new Vector3(-0.5f, 6.9f, -6), new Vector3(0.16f, 0.14f, 1.8f), new Vector3(0, 90, 0));
                break;
            case "a shop sign":
                // The turn lays the 8 m across the street. The sign spans 4.43 to 5.18 m in
                // height, and the line to the roof passes z = -7 at about 4.48 m, just inside its
                // lower edge.
                Solid("ShopSign", MeshShape.Front, new Vector3(0, 4.8f, -7), new Vector3(0.24f, 0.75f, 8), new Vector3(0, 90, 0));
                break;
            case "a hedge before a building":
                // The line passes about 4.3 m above the ground here, well over the 2 m hedge. The
                // building behind is what blocks it, and the camera has to settle with both about.
                Solid("Hedge", MeshShape.Box, new Vector3(0, 1, -6), new Vector3(20, 2, 0.8f));
                Solid("Warehouse", MeshShape.Box, new Vector3(0, 6, -10), new Vector3(30, 12, 2));
                break;
            default:
                Solid("House", MeshShape.Box, new Vector3(0, 1.6f, -14), new Vector3(10, 3.2f, 8));
                // A square of 5.66 m turned by 45 degrees reaches 4 m from its middle, so the
                // ridge is at 7.2 m. At z = -13 the roof is still 6.2 m high, which puts the
                // camera's free place, 5.5 m up, inside it.
                Solid("Gable", MeshShape.Box, new Vector3(0, 3.2f, -14), new Vector3(10, 5.66f, 5.66f), new Vector3(45, 0, 0));
                break;
        }
    }

    /// <summary>
    /// Distance over the ground only: a change of height does not count, but a step to the side
    /// does.
    /// </summary>
    private static float Behind(Camera eye) => new Vector2(eye.Transform.Position.X, eye.Transform.Position.Z).Length();

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void The_camera_ends_outside_what_stands_between_it_and_the_bus_with_the_bus_in_view_and_eases_back_out_once_it_is_gone(string obstacle)
    {
        (FollowCamera follow, Camera eye) = Scene();
        Build(obstacle);
        f.Frames(60);

        var solids = new StillSolids(f.Engine);
        Vector3 at = eye.Transform.Position;
        // The camera may rest exactly at the margin from a wall, so the check asks for a
        // centimetre less to allow for rounding.
        Assert.Null(solids.Holding(at, follow.wallMargin - 0.01f));
        Assert.Null(solids.Between(at, RoofTop));
        Assert.True(CameraView.Shows(eye, Aspect, BusCentre), $"{obstacle}: the bus's centre is out of the picture from {at}");
        // Shows that the obstacle had an effect: a camera at its free distance would make the
        // easing out below meaningless.
        Assert.True(Behind(eye) < follow.distance - 1, $"{obstacle}: the camera stayed {Behind(eye)} m behind");

        foreach (GameObject thing in things)
            f.Engine.Destroy(thing);
        // At 60 frames a second, 72 frames are the 1.2 s named in the last message.
        var behind = new List<float>();
        float biggestStep = 0;
        for (int i = 0; i < 72; i++)
        {
            Vector3 before = eye.Transform.Position;
            f.Frames(1);
            // Measured from the place before the first frame without the obstacle, so a jump on
            // that very frame counts too.
            biggestStep = MathF.Max(biggestStep, Vector3.Distance(before, eye.Transform.Position));
            behind.Add(Behind(eye));
        }

        // Each distance is paired with the next and may not shrink; the small allowance is for
        // float rounding.
        Assert.All(behind.Zip(behind.Skip(1)), pair => Assert.True(pair.Second >= pair.First - 1e-4f, $"{obstacle}: in again from {pair.First} to {pair.Second} m"));
        Assert.True(biggestStep < 0.5f, $"{obstacle}: a step of {biggestStep} m on the way out");
        // With nothing in the way the camera belongs straight behind the bus at its full height
        // and distance, and must be within 10 cm of that place by now.
        Assert.True(Vector3.Distance(eye.Transform.Position, new Vector3(0, follow.height, -follow.distance)) < 0.1f, $"{obstacle}: 1.2 s after, the camera stood at {eye.Transform.Position}");
    }

    public void Dispose() => f.Dispose();
}
