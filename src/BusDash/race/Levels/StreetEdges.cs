using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Physics;
using BusDash.Engine.Render;

namespace BusDash.Race.Levels;

/// <summary>
/// What holds the bus in the street: an edge along each side of the route behind the pavement and a
/// strip of verge, open only where a junction's cross street or a fail zone lies off it; each cross
/// street edged along both sides and closed by a barrier a few metres past where its traffic comes in;
/// each fail zone closed at its ends and along its far side; a short stretch of road behind the start
/// and a barrier across the road at either end. The edges are still boxes, one for each straight and short ones round
/// the bends, drawn in the district's look (<see cref="EdgeLook"/>); an edge that would stand on
/// another stretch of the route is left out, so the two streets run into each other.
/// </summary>
internal static class StreetEdges
{
    /// <summary>The tag of the boxes that make the edges.</summary>
    public const string Tag = "StreetEdge";

    /// <summary>Grass between the back of the pavement and the edge, metres.</summary>
    public const float Verge = 0.9f;

    public const float Thickness = 0.6f;

    /// <summary>How far a cross street runs on past its arm before its barrier: room for the longest car that comes in at the arm's end.</summary>
    public const float ArmRunOn = 6.5f;

    /// <summary>Half the width of a cross street between its edges.</summary>
    public const float ArmHalf = JunctionPlan.CrossWidth / 2 + LevelBuilder.PavementWidth + Verge;

    /// <summary>Metres of road behind the start.</summary>
    public const float RunIn = 20f;

    /// <summary>A drawn piece of edge is no longer than this: the fog is shaded per corner.</summary>
    private const float LongestDrawn = 40f;

    /// <summary>Distance from the route's centre line to the face of its edges.</summary>
    public static float Inner(float half) => half + LevelBuilder.PavementWidth + Verge;

    /// <summary>Distance from the route's centre line to where a cross street is closed.</summary>
    public static float ArmEnd(float half) => half + JunctionPlan.ArmLength + ArmRunOn;

    /// <summary>The metre of route where a fail zone's water or site ends: it is laid in whole pieces of <see cref="TrackPath.Spacing"/>.</summary>
    public static float FailEnd(LevelItem fail) => fail.At + MathF.Ceiling(fail.Length / TrackPath.Spacing) * TrackPath.Spacing;

    public static float SideOf(LevelItem fail) => fail.Side == "left" ? -1 : 1;

    public static void Build(Transform parent, Level level, List<LevelItem> fails, List<JunctionPlan> junctions)
    {
        float half = level.File.RoadWidth / 2;
        var edges = new Edges(WorldKit.Group(parent, "StreetEdges").Transform, level.Path, half, EdgeLook.For(level.File.District));
        foreach (float side in new[] { -1f, 1f })
        {
            List<(float From, float To)> openings = [.. junctions.Select(j => (j.Centre - ArmHalf, j.Centre + ArmHalf)),
                .. fails.Where(f => SideOf(f) == side).Select(f => (f.At, FailEnd(f)))];
            foreach ((float from, float to) in Between(level.Path.Length, openings))
                edges.Along(side * (Inner(half) + Thickness / 2), from, to);
        }
        foreach (JunctionPlan junction in junctions)
        {
            edges.Arm(junction, -1);
            edges.Arm(junction, 1);
        }
        foreach (LevelItem fail in fails)
            edges.Fail(fail);
        edges.Ends();
    }

    /// <summary>The stretches of [0, <paramref name="length"/>] left between the openings.</summary>
    private static IEnumerable<(float From, float To)> Between(float length, List<(float From, float To)> openings)
    {
        float at = 0;
        foreach ((float from, float to) in openings.OrderBy(o => o.From))
        {
            if (from > at)
                yield return (at, Math.Min(from, length));
            at = Math.Max(at, to);
        }
        if (at < length)
            yield return (at, length);
    }

    private sealed class Edges(Transform t, TrackPath path, float half, EdgeLook look)
    {
        private readonly float inner = Inner(half);

        /// <summary>An edge <paramref name="offset"/> metres right of the centre line from <paramref name="from"/> to <paramref name="to"/> metres along the route.</summary>
        public void Along(float offset, float from, float to)
        {
            (float From, float To, float Yaw)? run = null;
            for (float a = from; a < to - 0.01f;)
            {
                float b = MathF.Min(to, (MathF.Floor(a / TrackPath.Spacing + 1e-3f) + 1) * TrackPath.Spacing);
                float yaw = path.At((a + b) / 2).Yaw;
                bool clear = IsClear(path.At((a + b) / 2, offset).Point);
                if (run is { } open && (!clear || MathF.Abs(yaw - open.Yaw) > 0.01f))
                {
                    Wall(path.At(open.From, offset).Point, path.At(open.To, offset).Point, look.Height);
                    run = null;
                }
                if (clear)
                    run = run is { } longer ? longer with { To = b } : (a, b, yaw);
                a = b;
            }
            if (run is { } last)
                Wall(path.At(last.From, offset).Point, path.At(last.To, offset).Point, look.Height);
        }

        /// <summary>One arm of a junction's cross street: an edge along each side from the route's edge out, the road laid on a few metres past the arm, and a barrier across it.</summary>
        public void Arm(JunctionPlan junction, float side)
        {
            float end = ArmEnd(half), yaw = path.At(junction.Centre).Yaw;
            foreach (float along in new[] { -1f, 1f })
            {
                float at = junction.Centre + along * (ArmHalf + Thickness / 2);
                Wall(path.At(at, side * inner).Point, path.At(at, side * (end + Thickness)).Point, look.Height);
            }
            float mid = side * (half + JunctionPlan.ArmLength + ArmRunOn / 2);
            WorldKit.Solid(t, "Asphalt", MeshShape.Tile, path.At(junction.Centre, mid).Point with { Y = -0.05f }, new Vector3(ArmRunOn + 0.35f, 0.1f, JunctionPlan.CrossWidth), yaw, LevelBuilder.Asphalt);
            foreach (float along in new[] { junction.CrossFrom - LevelBuilder.PavementWidth / 2, junction.CrossTo + LevelBuilder.PavementWidth / 2 })
                WorldKit.Solid(t, "Pavement", MeshShape.Tile, path.At(along, mid).Point with { Y = 0.05f }, new Vector3(ArmRunOn + 0.35f, 0.2f, LevelBuilder.PavementWidth), yaw, LevelBuilder.Paving);
            float across = side * (end + Thickness / 2);
            Barrier(path.At(junction.Centre - ArmHalf - Thickness, across).Point, path.At(junction.Centre + ArmHalf + Thickness, across).Point);
        }

        /// <summary>A fail zone's far side and its two ends, from the route's edge out to the far side.</summary>
        public void Fail(LevelItem fail)
        {
            float side = SideOf(fail), far = half + LevelBuilder.FailDepth;
            Along(side * (far + Thickness / 2), fail.At - Thickness, FailEnd(fail) + Thickness);
            foreach (float at in new[] { fail.At - Thickness / 2, FailEnd(fail) + Thickness / 2 })
                Wall(path.At(at, side * inner).Point, path.At(at, side * (far + Thickness)).Point, look.Height);
        }

        /// <summary>
        /// A few metres of road behind the start, edged and closed by a barrier, so a bus that backs off
        /// the line has room; and a barrier across the road past the end of the run-out.
        /// </summary>
        public void Ends()
        {
            (Vector3 start, float yaw) = path.At(0);
            Vector3 back = -LevelBuilder.Forward(yaw), right = Right(yaw), middle = start + back * (RunIn / 2);
            WorldKit.Solid(t, "Asphalt", MeshShape.Tile, middle with { Y = -0.05f }, new Vector3(half * 2, 0.1f, RunIn + 0.35f), yaw, LevelBuilder.Asphalt);
            foreach (float side in new[] { -1f, 1f })
            {
                WorldKit.Solid(t, "Pavement", MeshShape.Tile, (middle + right * (side * (half + LevelBuilder.PavementWidth / 2))) with { Y = 0.05f }, new Vector3(LevelBuilder.PavementWidth, 0.2f, RunIn + 0.35f), yaw, LevelBuilder.Paving);
                WorldKit.Solid(t, "EdgeLine", MeshShape.Tile, (middle + right * (side * (half - 0.5f))) with { Y = 0.01f }, new Vector3(0.2f, 0.02f, RunIn), yaw, LevelBuilder.Paint);
                Vector3 edge = right * (side * (inner + Thickness / 2));
                Wall(start + back * RunIn + edge, start + edge, look.Height);
            }
            Across(start + back * (RunIn + 0.3f + Thickness / 2), right);
            (Vector3 end, float endYaw) = path.At(path.Length);
            Across(end + LevelBuilder.Forward(endYaw) * (0.3f + Thickness / 2), Right(endYaw));
        }

        private void Across(Vector3 centre, Vector3 right) => Barrier(centre - right * (inner + Thickness), centre + right * (inner + Thickness));

        private static Vector3 Right(float yaw)
        {
            float r = yaw * MathF.PI / 180f;
            return new Vector3(MathF.Cos(r), 0, -MathF.Sin(r));
        }

        /// <summary>Whether a point of an edge stands clear of the route: further from every point of its centre line than the route's own edges stand.</summary>
        private bool IsClear(Vector3 point)
        {
            foreach ((Vector3 p, _) in path.Samples)
            {
                if (Vector3.DistanceSquared(p with { Y = 0 }, point with { Y = 0 }) < inner * inner)
                    return false;
            }
            return true;
        }

        private void Barrier(Vector3 a, Vector3 b)
        {
            EdgeLook.Barrier(t, a, b, YawOf(b - a) - 90);
            Collider(a, b, EdgeLook.BarrierHeight);
        }

        /// <summary>An edge whose middle line runs straight from <paramref name="a"/> to <paramref name="b"/>, a little longer at both ends so the pieces round a bend close up.</summary>
        private void Wall(Vector3 a, Vector3 b, float height)
        {
            Vector3 along = Vector3.Normalize((b - a) with { Y = 0 }) * 0.15f;
            (a, b) = (a - along, b + along);
            float yaw = YawOf(b - a);
            int pieces = (int)MathF.Ceiling(Vector3.Distance(a, b) / LongestDrawn);
            for (int i = 0; i < pieces; i++)
                look.Draw(t, Vector3.Lerp(a, b, (float)i / pieces), Vector3.Lerp(a, b, (float)(i + 1) / pieces), yaw, Thickness);
            Collider(a, b, height);
        }

        /// <summary>
        /// The still box that blocks, as high as what is drawn: the chase camera looks over an edge lower
        /// than its line of sight and stops short of a higher one.
        /// </summary>
        private void Collider(Vector3 a, Vector3 b, float height)
        {
            GameObject go = t.GameObject.Scene.CreateObject("StreetWall", t);
            go.Tag = Tag;
            go.Transform.LocalPosition = ((a + b) / 2) with { Y = height / 2 };
            go.Transform.LocalEulerAngles = new Vector3(0, YawOf(b - a), 0);
            go.Transform.LocalScale = new Vector3(Thickness, height, Vector3.Distance(a with { Y = 0 }, b with { Y = 0 }));
            go.AddComponent<BoxCollider>();
        }

        private static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
    }
}
