/*
 * Assembles the garage hall from simple coloured meshes placed in the parent's local space. Build
 * lays the floor, back wall, side walls, ceiling and show pieces, while Light is a separate call
 * that sets the sky, fog and ambient light on a holder object. All pieces pass through Mesh, which
 * sets position, scale, colour and the static flag; Tile, Disc, Post and Plant then change the
 * shape. FloorTop, BackZ, SideX and CeilingY are the hall's inner faces, so moving one shifts what
 * is measured from it.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;

namespace BusDash.Frontend;

/// <summary>
/// The hall the garage's buses stand in: a polished tiled floor with a carpet and a pool of light
/// under the stand, a glazed back wall between columns under a brand band, side walls, a ceiling with
/// light panels, and a few show pieces (rope posts, tyre stacks, plants). Everything in it stands still.
/// </summary>
public static class Showroom
{
    /// <summary>
    /// Equals the underside of the garage platform, which is 0.3 thick with its top at y 0; a
    /// different value would leave the platform floating or sunk.
    /// </summary>
    private const float FloorTop = -0.3f;
    private const float BackZ = 34f;
    private const float SideX = 40f;
    private const float CeilingY = 16f;

    private static readonly Color Floor = Color.Hex("#59616F");
    private static readonly Color Grout = Color.Hex("#7B8494");
    private static readonly Color Wall = Color.Hex("#DCE1EA");
    private static readonly Color Column = Color.Hex("#39414F");
    private static readonly Color Window = Color.Hex("#8CC8F0");
    private static readonly Color Mullion = Color.Hex("#2E3440");
    private static readonly Color Brand = Color.Hex("#FF8A00");
    private static readonly Color Ceiling = Color.Hex("#EEF1F6");
    private static readonly Color LightPanel = Color.Hex("#FFFBEA");
    private static readonly Color Chrome = Color.Hex("#C9D2DC");
    private static readonly Color Rope = Color.Hex("#C62828");
    private static readonly Color Tyre = Color.Hex("#1E1F24");
    private static readonly Color Leaf = Color.Hex("#3E9E4F");
    private static readonly Color Pot = Color.Hex("#F4F6F9");

    /// <summary>The air of the hall: bright, evenly lit, with no fog to speak of.</summary>
    public static void Light(GameObject holder)
    {
        // Fog begins at 400 while the back wall stands at z 34, so it does not reach the hall.
        Sky air = holder.AddComponent<Sky>();
        (air.Zenith, air.Horizon, air.Fog) = (Ceiling, Wall, Wall);
        (air.FogStart, air.FogEnd, air.Ambient, air.Sunlight) = (400f, 900f, 0.74f, 0.3f);
    }

    public static void Build(Transform parent)
    {
        FloorAndCarpet(parent);
        BackWall(parent);
        foreach (int side in new[] { -1, 1 })
            SideWall(parent, side);
        // The slab is 0.5 thick and raised by half of that, so its underside lies exactly at
        // CeilingY.
        Box(parent, "ShowroomCeiling", new Vector3(0, CeilingY + 0.25f, 0), new Vector3(SideX * 2, 0.5f, 90), Ceiling);
        // Five columns by five rows give 25 panels. Each is 0.1 thick and hangs from 15.9 to 16,
        // touching the ceiling from below.
        for (int x = -30; x <= 30; x += 15)
        {
            for (int z = -10; z <= 30; z += 10)
                Box(parent, "CeilingLight", new Vector3(x, CeilingY - 0.05f, z), new Vector3(7, 0.1f, 2.2f), LightPanel);
        }
        ShowPieces(parent);
    }

    private static void FloorAndCarpet(Transform parent)
    {
        Box(parent, "ShowroomFloor", new Vector3(0, FloorTop - 0.1f, 0), new Vector3(SideX * 2, 0.2f, 90), Floor);
        // Joints run from x -35 to 35 and, in the next loop, from z -40 to 30, which marks out
        // tiles of 5 by 5. They are lifted by half their thickness so they lie on the floor
        // instead of in its surface.
        for (float x = -SideX + 5; x < SideX; x += 5)
            Tile(parent, "FloorJoint", new Vector3(x, FloorTop + 0.005f, 0), new Vector3(0.12f, 0.01f, 90), Grout);
        for (float z = -40; z < BackZ; z += 5)
            Tile(parent, "FloorJoint", new Vector3(0, FloorTop + 0.005f, z), new Vector3(SideX * 2, 0.01f, 0.12f), Grout);
        // Three stacked discs, each narrower and a little higher than the one before: their tops
        // are 0.02, 0.035 and 0.045 above the floor. Equal heights would make the surfaces
        // coincide and flicker.
        Disc(parent, "LightPool", new Vector3(0, FloorTop + 0.01f, 0), 27f, 0.02f, Color.Hex("#8A93A3"));
        Disc(parent, "Carpet", new Vector3(0, FloorTop + 0.02f, 0), 21f, 0.03f, Color.Hex("#2C3550"));
        Disc(parent, "CarpetInlay", new Vector3(0, FloorTop + 0.03f, 0), 19.6f, 0.03f, Color.Hex("#3A4668"));
    }

    private static void BackWall(Transform parent)
    {
        // Centred half its depth behind BackZ, so the near face is at BackZ. It spans y -0.5 to
        // 16.5, overlapping floor and ceiling so that no gap shows.
        Box(parent, "ShowroomWall", new Vector3(0, 8, BackZ + 0.5f), new Vector3(SideX * 2, 17, 1), Wall);
        Box(parent, "WallSkirting", new Vector3(0, 0.2f, BackZ - 0.05f), new Vector3(SideX * 2, 1, 0.2f), Column);
        Box(parent, "BrandBand", new Vector3(0, 12.4f, BackZ - 0.1f), new Vector3(SideX * 2, 2.2f, 0.3f), Brand);
        // Overlaps the lower end of the band, which starts at y 11.3, and stands 0.05 further into
        // the hall, so the edge stays visible in front of it.
        Box(parent, "BrandBandEdge", new Vector3(0, 11.2f, BackZ - 0.15f), new Vector3(SideX * 2, 0.25f, 0.3f), Column);
        for (int i = -3; i <= 3; i++)
        {
            float x = i * 11f;
            Box(parent, "WallColumn", new Vector3(x, 6, BackZ - 0.6f), new Vector3(1.4f, 12.4f, 1.2f), Column);
            // Seven columns leave six gaps, so the last column gets no window to its right.
            if (i == 3)
                continue;
            // Halfway to the next column. From x -33 this gives -27.5, and a window 9.4 wide fits
            // the 9.6 between the column faces with 0.1 of wall on each side.
            float mid = x + 5.5f;
            Box(parent, "WallWindow", new Vector3(mid, 5.6f, BackZ - 0.02f), new Vector3(9.4f, 8.4f, 0.1f), Window);
            Box(parent, "WindowMullion", new Vector3(mid, 5.6f, BackZ - 0.1f), new Vector3(0.18f, 8.4f, 0.1f), Mullion);
            Box(parent, "WindowTransom", new Vector3(mid, 3.4f, BackZ - 0.1f), new Vector3(9.4f, 0.18f, 0.1f), Mullion);
        }
    }

    /// <summary>
    /// Side is -1 or 1. Adding a multiple of it moves a piece outwards and subtracting moves it
    /// into the hall, so one set of offsets serves both walls.
    /// </summary>
    private static void SideWall(Transform parent, int side)
    {
        float x = side * SideX;
        Box(parent, "SideWall", new Vector3(x + side * 0.5f, 8, 0), new Vector3(1, 17, 90), Wall);
        Box(parent, "SideBand", new Vector3(x - side * 0.1f, 12.4f, 0), new Vector3(0.3f, 2.2f, 90), Brand);
        for (int z = -30; z <= 30; z += 12)
            Box(parent, "SideColumn", new Vector3(x - side * 0.6f, 6, z), new Vector3(1.2f, 12.4f, 1.4f), Column);
    }

    private static void ShowPieces(Transform parent)
    {
        // Rope posts on an arc behind the stand, a rope between each pair.
        const int posts = 6;
        for (int i = 0; i < posts; i++)
        {
            // Angles run from 18 to 162 degrees in steps of 28.8, evenly about 90, which is
            // straight back along z. The radius of 12.5 keeps the posts off the carpet (10.5) but
            // on the light pool (13.5).
            float a = (18 + i * 28.8f) * MathF.PI / 180f;
            Vector3 at = new(MathF.Cos(a) * 12.5f, FloorTop, MathF.Sin(a) * 12.5f);
            Disc(parent, "RopePostFoot", at + new Vector3(0, 0.05f, 0), 0.9f, 0.1f, Chrome);
            Post(parent, at + new Vector3(0, 0.6f, 0));
            if (i == posts - 1)
                continue;
            float b = (18 + (i + 1) * 28.8f) * MathF.PI / 180f;
            Vector3 next = new(MathF.Cos(b) * 12.5f, FloorTop, MathF.Sin(b) * 12.5f);
            Vector3 mid = (at + next) / 2 + new Vector3(0, 0.95f, 0);
            // Atan2 takes x before z because the rope box is long along z: a yaw of 0 leaves it
            // pointing that way, and a next post straight along x gives 90.
            float yaw = MathF.Atan2(next.X - at.X, next.Z - at.Z) * 180f / MathF.PI;
            // The length is the straight distance between neighbouring posts, about 6.2 here, so
            // the rope ends at both post centres.
            GameObject rope = Box(parent, "Rope", mid, new Vector3(0.12f, 0.12f, Vector3.Distance(at, next)), Rope);
            rope.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        }
        foreach (Vector3 at in new[] { new Vector3(-22, FloorTop, 14), new Vector3(24, FloorTop, 18) })
        {
            // Tyres are 0.78 high and placed every 0.82, so a gap of 0.04 separates them; their
            // centres are 0.4, 1.22 and 2.04 above the floor.
            for (int k = 0; k < 3; k++)
                Disc(parent, "TyreStack", at + new Vector3(0, 0.4f + k * 0.82f, 0), 2.4f, 0.78f, Tyre);
        }
        foreach (Vector3 at in new[] { new Vector3(-33, FloorTop, 28), new Vector3(-13, FloorTop, 30), new Vector3(15, FloorTop, 30), new Vector3(34, FloorTop, 26) })
            Plant(parent, at);
    }

    /// <summary>
    /// Here the position is the middle of the post, not its foot: the caller adds 0.6, half the
    /// height of 1.2, to stand it on the floor.
    /// </summary>
    private static void Post(Transform parent, Vector3 at)
    {
        Disc(parent, "RopePost", at, 0.22f, 1.2f, Chrome);
        // The post ends 0.6 above its centre, so a ball centred at 0.65 sinks partly into it and
        // leaves no gap.
        GameObject knob = Mesh(parent, "RopePostKnob", at + new Vector3(0, 0.65f, 0), new Vector3(0.34f), Chrome);
        knob.GetComponent<MeshRenderer>()!.Shape = MeshShape.Sphere;
    }

    private static void Plant(Transform parent, Vector3 at)
    {
        Disc(parent, "PlantPot", at + new Vector3(0, 0.6f, 0), 1.6f, 1.2f, Pot);
        // The leaves reach from 1.0 to 3.6 above the floor and the pot ends at 1.2, so they
        // overlap by 0.2 and look rooted.
        GameObject leaves = Mesh(parent, "PlantLeaves", at + new Vector3(0, 2.3f, 0), new Vector3(2.4f, 2.6f, 2.4f), Leaf);
        leaves.GetComponent<MeshRenderer>()!.Shape = MeshShape.Sphere;
    }

    private static GameObject Box(Transform parent, string name, Vector3 centre, Vector3 size, Color color) => Mesh(parent, name, centre, size, color);

    private static void Tile(Transform parent, string name, Vector3 centre, Vector3 size, Color color) =>
        Mesh(parent, name, centre, size, color).GetComponent<MeshRenderer>()!.Shape = MeshShape.Tile;

    private static void Disc(Transform parent, string name, Vector3 centre, float diameter, float height, Color color) =>
        Mesh(parent, name, centre, new Vector3(diameter, height, diameter), color).GetComponent<MeshRenderer>()!.Shape = MeshShape.Cylinder;

    /// <summary>
    /// Gives back the object so callers can still set its shape or turn it, as the ropes need. It
    /// has just received a MeshRenderer, which is why those callers look one up without a null
    /// check.
    /// </summary>
    private static GameObject Mesh(Transform parent, string name, Vector3 centre, Vector3 size, Color color)
    {
        GameObject go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalScale = size;
        MeshRenderer mesh = go.AddComponent<MeshRenderer>();
        (mesh.Color, mesh.IsStatic) = (color, true);
        return go;
    }
}
