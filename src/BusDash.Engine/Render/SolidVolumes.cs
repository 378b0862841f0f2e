using System.Numerics;
using System.Runtime.CompilerServices;
using BusDash.Engine.Core;
using BusDash.Engine.Physics;

namespace BusDash.Engine.Render;

/// <summary>
/// The still solids of the loaded scenes as boxes, for what must keep out of them (a camera): each
/// still mesh but a glow as the box its unit shape fills, turned and sized with its object, and each
/// still collider that is no trigger as its footprint over its object's height (a box collider's y size
/// counts here, a circle stands in the square round it). Whatever stands under a rigid body moves and is
/// left out. Like the renderer's still meshes, still solids are taken never to move: the boxes are
/// gathered again when the engine's objects change shape, and filed again only when the still solids
/// themselves have changed. A cast allocates nothing.
/// </summary>
public sealed class SolidVolumes
{
    /// <summary>Side of the square cells of ground the boxes are filed under, metres.</summary>
    private const float CellSize = 16f;

    private readonly GameEngine engine;
    private readonly Dictionary<long, (int Start, int Count)> cells = [];
    private Box[] boxes = [];
    private int[] filed = [];

    /// <summary>For each box, the number of the last cast that tested it: a box filed under several cells is tested once.</summary>
    private int[] testedBy = [];
    private int casts;
    private long seenVersion = -1;
    private (int Count, int Hash) seenSolids = (-1, 0);

    internal SolidVolumes(GameEngine engine) => this.engine = engine;

    private readonly record struct Box(Vector3 Center, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half)
    {
        /// <summary>The box a unit cube placed by <paramref name="world"/> fills; none when it has no size.</summary>
        public static Box? Of(Matrix4x4 world)
        {
            Vector3 x = new(world.M11, world.M12, world.M13), y = new(world.M21, world.M22, world.M23), z = new(world.M31, world.M32, world.M33);
            Vector3 size = new(x.Length(), y.Length(), z.Length());
            if (size.X < 1e-5f || size.Y < 1e-5f || size.Z < 1e-5f)
                return null;
            return new Box(world.Translation, x / size.X, y / size.Y, z / size.Z, size / 2);
        }

        /// <summary>How far the box reaches from its centre along the world's x and z axes.</summary>
        public Vector2 Reach => new(
            MathF.Abs(X.X) * Half.X + MathF.Abs(Y.X) * Half.Y + MathF.Abs(Z.X) * Half.Z,
            MathF.Abs(X.Z) * Half.X + MathF.Abs(Y.Z) * Half.Y + MathF.Abs(Z.Z) * Half.Z);
    }

    /// <summary>
    /// Sweeps a ball of <paramref name="radius"/> from <paramref name="from"/> to <paramref name="to"/>
    /// (each box grown by the radius along its own axes, which holds the ball's sweep past its edges).
    /// </summary>
    public SolidCast Cast(Vector3 from, Vector3 to, float radius)
    {
        Refresh();
        Vector3 along = to - from;
        if (boxes.Length == 0 || along.LengthSquared() < 1e-8f)
            return new SolidCast(1, 0);
        casts++;
        float clear = 1, leaves = 0;
        float grow = radius + 1e-3f;
        int x0 = Cell(MathF.Min(from.X, to.X) - grow), x1 = Cell(MathF.Max(from.X, to.X) + grow);
        int z0 = Cell(MathF.Min(from.Z, to.Z) - grow), z1 = Cell(MathF.Max(from.Z, to.Z) + grow);
        for (int cx = x0; cx <= x1; cx++)
        {
            for (int cz = z0; cz <= z1; cz++)
            {
                if (!cells.TryGetValue(Key(cx, cz), out (int Start, int Count) cell))
                    continue;
                for (int i = cell.Start; i < cell.Start + cell.Count; i++)
                {
                    int b = filed[i];
                    if (testedBy[b] == casts)
                        continue;
                    testedBy[b] = casts;
                    if (!Crosses(boxes[b], from, along, radius, out float enter, out float exit))
                        continue;
                    if (enter < 0)
                        leaves = MathF.Max(leaves, exit);
                    else
                        clear = MathF.Min(clear, enter);
                }
            }
        }
        return new SolidCast(clear, MathF.Min(leaves, 1));
    }

    /// <summary>Where the segment from <paramref name="from"/> along <paramref name="along"/> (shares of it) enters and leaves the box grown by <paramref name="grow"/>; false when it misses it within the segment.</summary>
    private static bool Crosses(in Box box, Vector3 from, Vector3 along, float grow, out float enter, out float exit)
    {
        (enter, exit) = (float.NegativeInfinity, float.PositiveInfinity);
        Vector3 offset = from - box.Center;
        return Slab(Vector3.Dot(offset, box.X), Vector3.Dot(along, box.X), box.Half.X + grow, ref enter, ref exit)
            && Slab(Vector3.Dot(offset, box.Y), Vector3.Dot(along, box.Y), box.Half.Y + grow, ref enter, ref exit)
            && Slab(Vector3.Dot(offset, box.Z), Vector3.Dot(along, box.Z), box.Half.Z + grow, ref enter, ref exit)
            && enter <= exit && exit >= 0 && enter <= 1;
    }

    private static bool Slab(float start, float step, float half, ref float enter, ref float exit)
    {
        if (MathF.Abs(step) < 1e-9f)
            return MathF.Abs(start) <= half;
        float a = (-half - start) / step, b = (half - start) / step;
        (enter, exit) = (MathF.Max(enter, MathF.Min(a, b)), MathF.Min(exit, MathF.Max(a, b)));
        return true;
    }

    private static int Cell(float at) => (int)MathF.Floor(at / CellSize);

    private static long Key(int cx, int cz) => ((long)cx << 32) | (uint)cz;

    private void Refresh()
    {
        if (engine.StructureVersion == seenVersion)
            return;
        seenVersion = engine.StructureVersion;
        (int Count, int Hash) solids = (0, 17);
        Walk(ref solids, null);
        if (solids == seenSolids)
            return;
        seenSolids = solids;
        var found = new List<Box>();
        Walk(ref solids, found);
        FileBoxes(found);
    }

    /// <summary>Counts the still solids into <paramref name="solids"/> with a hash of which they are, and adds their boxes to <paramref name="found"/> when given.</summary>
    private void Walk(ref (int Count, int Hash) solids, List<Box>? found)
    {
        foreach (Scene scene in engine.Scenes.LoadedScenes)
        {
            foreach (GameObject root in scene.Roots)
                Walk(root, ref solids, found);
        }
    }

    private static void Walk(GameObject go, ref (int Count, int Hash) solids, List<Box>? found)
    {
        if (!go.ActiveSelf)
            return;
        foreach (Component c in go.Components)
        {
            if (c is Rigidbody { Enabled: true })
                return;
        }
        foreach (Component c in go.Components)
        {
            if (!c.Enabled || !IsSolid(c))
                continue;
            solids = (solids.Count + 1, unchecked(solids.Hash * 31 + RuntimeHelpers.GetHashCode(c)));
            if (found is not null && Box.Of(Placement(c)) is Box box)
                found.Add(box);
        }
        foreach (Transform child in go.Transform.Children)
            Walk(child.GameObject, ref solids, found);
    }

    private static bool IsSolid(Component c) => c switch
    {
        MeshRenderer mesh => mesh.IsStatic && mesh.Shape != MeshShape.Glow,
        Collider collider => !collider.IsTrigger && collider is BoxCollider or CircleCollider,
        _ => false,
    };

    /// <summary>Where the unit cube that stands for the solid lies in the world.</summary>
    private static Matrix4x4 Placement(Component c)
    {
        Matrix4x4 world = c.Transform.LocalToWorld;
        switch (c)
        {
            case BoxCollider box:
                return Matrix4x4.CreateScale(box.Size) * Matrix4x4.CreateTranslation(box.Center) * world;
            case CircleCollider circle:
                Vector3 scale = c.Transform.LocalScale;
                float across = 2 * circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                Vector3 unit = new(across / MathF.Max(1e-5f, MathF.Abs(scale.X)), 1, across / MathF.Max(1e-5f, MathF.Abs(scale.Z)));
                return Matrix4x4.CreateScale(unit) * Matrix4x4.CreateTranslation(circle.Center) * world;
            default:
                return world;
        }
    }

    /// <summary>Files every box under each cell its ground reach touches.</summary>
    private void FileBoxes(List<Box> found)
    {
        boxes = [.. found];
        testedBy = new int[boxes.Length];
        casts = 0;
        cells.Clear();
        var byCell = new Dictionary<long, List<int>>();
        for (int b = 0; b < boxes.Length; b++)
        {
            Vector2 reach = boxes[b].Reach;
            Vector3 c = boxes[b].Center;
            for (int cx = Cell(c.X - reach.X); cx <= Cell(c.X + reach.X); cx++)
            {
                for (int cz = Cell(c.Z - reach.Y); cz <= Cell(c.Z + reach.Y); cz++)
                {
                    if (!byCell.TryGetValue(Key(cx, cz), out List<int>? list))
                        byCell[Key(cx, cz)] = list = [];
                    list.Add(b);
                }
            }
        }
        var all = new List<int>();
        foreach ((long key, List<int> list) in byCell)
        {
            cells[key] = (all.Count, list.Count);
            all.AddRange(list);
        }
        filed = [.. all];
    }
}
