/*
 * Casts a ball along one fixed segment through a small scene and checks the two shares that come
 * back: Clear, how far the ball gets before it meets a solid, and Leaves, where it gets out of
 * solids it started in. Shares run from 0 at From to 1 at To, and the expected ones are worked out
 * from z positions by ShareAt. The table test builds one object per row, picked by the row's text,
 * while the others place several solids or change the world between casts. Objects are made
 * through two helpers, one for bare objects and one for those with a mesh.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Physics;
using BusDash.Engine.Render;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>The still solids a camera keeps out of: what counts as one, where a swept ball meets it, and that the list follows the world.</summary>
public sealed class SolidVolumesTests : IDisposable
{
    private readonly EngineFixture f = new();

    /// <summary>The swept segment runs 40 m along z at a height of 2 m, through four cells of ground.</summary>
    private static readonly Vector3 From = new(0, 2, -20), To = new(0, 2, 20);

    /// <summary>
    /// The ball's radius in metres: a flat face square to the path stops its centre this far before
    /// the face.
    /// </summary>
    private const float Ball = 0.5f;

    /// <summary>
    /// Turns a z on the path into a share of its length, so z = -1 gives 19 / 40 = 0.475.
    /// </summary>
    private static float ShareAt(float z) => (z - From.Z) / (To.Z - From.Z);

    /// <summary>
    /// Place, turn and size are local, so under a parent they are read in the parent's frame.
    /// Components are left to the caller.
    /// </summary>
    private GameObject Thing(string name, Vector3 at, Vector3 size, float yaw = 0, Transform? parent = null)
    {
        GameObject go = f.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        go.Transform.LocalScale = size;
        return go;
    }

    private GameObject Mesh(MeshShape shape, Vector3 at, Vector3 size, float yaw = 0, bool still = true, Transform? parent = null)
    {
        GameObject go = Thing(shape.ToString(), at, size, yaw, parent);
        MeshRenderer mesh = go.AddComponent<MeshRenderer>();
        (mesh.Shape, mesh.IsStatic) = (shape, still);
        return go;
    }

    /// <summary>
    /// Pairs a case's text, which the switch in the test matches letter for letter, with the share
    /// at which the ball must stop. A share of 1 means it reaches the end, so the object does not
    /// count as a solid or lies out of reach.
    /// </summary>
    public static TheoryData<string, float> Solids => new()
    {
        // A 1 m cube's near face at z = -0.5, met by the ball half a metre before it.
        { "a still box", ShareAt(-1f) },
        { "a box turned 45 degrees", ShareAt(-MathF.Sqrt(2) * (0.5f + Ball)) },
        { "a sphere, as the box round it", ShareAt(-1f - Ball) },
        { "a one-sided shop sign", ShareAt(-0.12f - Ball) },
        { "a box collider without a mesh", ShareAt(-1f) },
        { "a circle collider, as the square round it", ShareAt(-1f) },
        { "a box under a building's frame, mirrored", ShareAt(4f - 1f) },
        { "a glow", 1f },
        { "a moving mesh", 1f },
        { "a trigger zone", 1f },
        { "a collider under a rigid body", 1f },
        { "a box collider too low to reach the segment", 1f },
        { "a box beyond the segment's end", 1f },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void A_ball_swept_along_a_segment_stops_where_it_first_meets_a_still_solid(string solid, float share)
    {
        switch (solid)
        {
            case "a still box":
                Mesh(MeshShape.Box, new Vector3(0, 2, 0), new Vector3(1, 4, 1));
                break;
            case "a box turned 45 degrees":
                // The corner points at the ball. The box is grown by the radius along its own axes
                // and keeps sharp corners, so the centre stops at 1.414 m, the half diagonal of a
                // 2 m square, and not at 0.707 + 0.5 = 1.207 m.
                Mesh(MeshShape.Box, new Vector3(0, 2, 0), new Vector3(1, 4, 1), yaw: 45);
                break;
            case "a sphere, as the box round it":
                Mesh(MeshShape.Sphere, new Vector3(0, 2, 0), new Vector3(2));
                break;
            case "a one-sided shop sign":
                // The quarter turn brings the 0.24 m side along z, so the near face lies at -0.12
                // and the ball stops at -0.62.
                Mesh(MeshShape.Front, new Vector3(0, 2, 0), new Vector3(0.24f, 0.75f, 6), yaw: 90);
                break;
            case "a box collider without a mesh":
                Thing("Wall", new Vector3(0, 2, 0), new Vector3(1, 4, 1)).AddComponent<BoxCollider>();
                break;
            case "a circle collider, as the square round it":
                // The object's scale applies to the radius: 2.5 x 0.2 = 0.5 m, which gives the
                // same near face as the still box.
                Thing("Post", new Vector3(0, 2, 0), new Vector3(0.2f, 4, 0.2f)).AddComponent<CircleCollider>().Radius = 2.5f;
                break;
            case "a box under a building's frame, mirrored":
                // The mesh takes its height of 2 m from the parent, whose x scale of -1 mirrors
                // it. The near face is at 3.5 and the ball stops at 3, a share of 23 / 40 = 0.575.
                Mesh(MeshShape.Box, new Vector3(0, 0, 4), Vector3.One, parent: Thing("Lot", new Vector3(0, 2, 0), new Vector3(-1, 1, 1)).Transform);
                break;
            case "a glow":
                Mesh(MeshShape.Glow, new Vector3(0, 2, 0), new Vector3(4, 1, 4));
                break;
            case "a moving mesh":
                Mesh(MeshShape.Box, new Vector3(0, 2, 0), new Vector3(1, 4, 1), still: false);
                break;
            case "a trigger zone":
                Thing("Zone", new Vector3(0, 2, 0), new Vector3(1, 4, 1)).AddComponent<BoxCollider>().IsTrigger = true;
                break;
            case "a collider under a rigid body":
                // The body sits on the parent and the collider on the child, so the collider is
                // ruled out by what stands above it. A kinematic body is enough for that.
                GameObject car = Thing("Car", new Vector3(0, 2, 0), Vector3.One);
                car.AddComponent<Rigidbody>().IsKinematic = true;
                Thing("Body", Vector3.Zero, new Vector3(1, 4, 1), parent: car.Transform).AddComponent<BoxCollider>();
                break;
            case "a box collider too low to reach the segment":
                // Its top is at 0.5 m, while the underside of the ball passes at 1.5 m.
                Thing("Kerb", new Vector3(0, 0.25f, 0), new Vector3(1, 0.5f, 1)).AddComponent<BoxCollider>();
                break;
            // Takes whatever text is not matched above, so a misspelt row would land here as well.
            // The box begins at 20.7, which is 0.7 m past the end and more than the ball's radius.
            default:
                Mesh(MeshShape.Box, new Vector3(0, 2, 21.2f), new Vector3(1, 4, 1));
                break;
        }

        SolidCast cast = f.Engine.Solids.Cast(From, To, Ball);

        Assert.Equal(share, cast.Clear, 3);
        // The segment starts outside the object in these cases, so there is nothing to leave.
        Assert.Equal(0, cast.Leaves);
    }

    [Fact]
    public void A_segment_that_starts_inside_solids_says_where_it_leaves_the_last_of_them_and_meets_the_next()
    {
        // The box, grown by the ball, ends at -18.5, but the overlapping sphere's box reaches from
        // there on to -17. Leaves must give the later of the two, 3 / 40 = 0.075, and Clear the
        // front of the third solid, at 9, which is 29 / 40 = 0.725.
        Mesh(MeshShape.Box, From, new Vector3(2, 4, 2));
        Mesh(MeshShape.Sphere, From + new Vector3(0, 0, 1), new Vector3(3));
        Mesh(MeshShape.Box, new Vector3(0, 2, 10), new Vector3(1, 4, 1));

        SolidCast cast = f.Engine.Solids.Cast(From, To, Ball);

        Assert.Equal(ShareAt(From.Z + 1 + 1.5f + Ball), cast.Leaves, 3);
        Assert.Equal(ShareAt(10 - 0.5f - Ball), cast.Clear, 3);
    }

    [Fact]
    public void The_solids_follow_the_world_a_box_made_hidden_or_destroyed_counts_from_the_next_cast()
    {
        // Casting through the empty scene first means that a list kept from this call would show
        // as stale in the casts below.
        Assert.Equal(1, f.Engine.Solids.Cast(From, To, Ball).Clear);
        GameObject near = Mesh(MeshShape.Box, new Vector3(0, 2, -5), Vector3.One);
        GameObject far = Mesh(MeshShape.Box, new Vector3(0, 2, 15), Vector3.One);
        Assert.Equal(ShareAt(-6), f.Engine.Solids.Cast(From, To, Ball).Clear, 3);

        near.SetActive(false);
        // Hiding an object takes effect with no frame in between; the destroyed one is given a
        // frame before the next cast.
        Assert.Equal(ShareAt(14), f.Engine.Solids.Cast(From, To, Ball).Clear, 3);
        f.Engine.Destroy(far);
        f.Frames(1);
        Assert.Equal(1, f.Engine.Solids.Cast(From, To, Ball).Clear);
        near.SetActive(true);
        Assert.Equal(ShareAt(-6), f.Engine.Solids.Cast(From, To, Ball).Clear, 3);
    }

    public void Dispose() => f.Dispose();
}
