using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;

namespace BusDash.Kit.Ui;

/// <summary>
/// The twelve buses of the garage (and of the race), built from boxes, cylinders and spheres: a body
/// with rounded ends and a curved roof, glass all round, wheel arches, lamps and a livery of its own.
/// </summary>
public static class BusModels
{
    public enum Livery
    {
        /// <summary>A stripe at the waist.</summary>
        Stripe,

        /// <summary>The lower panels in the accent colour.</summary>
        TwoTone,

        /// <summary>Bands above and below the windows.</summary>
        Band,

        /// <summary>A row of squares along the waist.</summary>
        Checker,

        /// <summary>Two stripes sweeping up towards the back.</summary>
        Swoosh,

        /// <summary>Two thin lines and a roof in the accent colour.</summary>
        Pinstripe,

        /// <summary>The upper deck in the accent colour.</summary>
        UpperDeck,
    }

    /// <summary>What makes one bus look unlike the others.</summary>
    public sealed record Design(string Name, float Length, bool DoubleDeck, bool Articulated, Color Body, Color Accent, Livery Livery);

    public static readonly IReadOnlyList<Design> Designs =
    [
        new("City Hopper", 8.5f, false, false, Color.Hex("#26A69A"), Color.Hex("#FFCA28"), Livery.Stripe),
        new("Metro Blue", 10f, false, false, Color.Hex("#1E88E5"), Color.Hex("#FFFFFF"), Livery.Band),
        new("Green Line", 10.5f, false, false, Color.Hex("#43A047"), Color.Hex("#C5E1A5"), Livery.TwoTone),
        new("Double Red", 10f, true, false, Color.Hex("#E53935"), Color.Hex("#FFD54F"), Livery.Stripe),
        new("Shuttle", 6.5f, false, false, Color.Hex("#ECEFF1"), Color.Hex("#7E57C2"), Livery.Swoosh),
        new("Night Owl", 11f, false, false, Color.Hex("#263238"), Color.Hex("#00E5FF"), Livery.Pinstripe),
        new("Bendy", 12f, false, true, Color.Hex("#D81B60"), Color.Hex("#37474F"), Livery.TwoTone),
        new("School Run", 9.5f, false, false, Color.Hex("#F9A825"), Color.Hex("#212121"), Livery.Band),
        new("Sky Decker", 11f, true, false, Color.Hex("#5E35B1"), Color.Hex("#FFFFFF"), Livery.UpperDeck),
        new("Taxi Checker", 9f, false, false, Color.Hex("#FFEB3B"), Color.Hex("#111111"), Livery.Checker),
        new("Coral Coach", 12f, false, false, Color.Hex("#FF7043"), Color.Hex("#FFF3E0"), Livery.Swoosh),
        new("Gold Express", 12f, true, true, Color.Hex("#C9A227"), Color.Hex("#3E2723"), Livery.Band),
    ];

    /// <summary>Names of the parts that carry lamps and glass, for whatever switches them on after dark.</summary>
    public const string HeadlampPart = "Headlamp", TailLampPart = "TailLamp", GlassPart = "Glass", SignPart = "Sign";

    public const float Width = 2.5f;

    /// <summary>Height of the floor above the road, and of the body's sides above the floor on one deck and on two.</summary>
    private const float Floor = 0.45f, SingleDeck = 2.55f, DoubleDecks = 3.85f;

    /// <summary>How far the rounded nose and tail stand out beyond the flat sides' ends.</summary>
    private const float EndRound = 0.4f;

    private const float RoofRise = 0.3f;

    private static readonly Color Glass = Color.Hex("#6F9FC8");
    private static readonly Color Screen = Color.Hex("#5C8DB8");
    private static readonly Color Tyre = Color.Hex("#1B1B1E");
    private static readonly Color Arch = Color.Hex("#2A2D33");
    private static readonly Color Rim = Color.Hex("#B0BEC5");
    private static readonly Color Lamp = Color.Hex("#FFF8E1");
    private static readonly Color TailLamp = Color.Hex("#C62828");
    private static readonly Color Indicator = Color.Hex("#FFA000");
    private static readonly Color SignBoard = Color.Hex("#FFB300");

    /// <summary>Builds bus <paramref name="index"/> under <paramref name="parent"/>, facing +z, wheels on y = 0.</summary>
    public static GameObject Build(Transform parent, int index, string name)
    {
        Design d = Designs[index];
        GameObject root = parent.GameObject.Scene.CreateObject(name, parent);
        if (d.Articulated)
        {
            float front = d.Length * 0.55f, rear = d.Length - front - 0.4f;
            Section(root.Transform, d, front, (d.Length - front) / 2, frontEnd: true, rearEnd: false);
            Section(root.Transform, d, rear, -(d.Length - rear) / 2, frontEnd: false, rearEnd: true);
            float joint = d.Length / 2 - front - 0.2f;
            Part(root.Transform, "Joint", MeshShape.Box, new Vector3(0, Floor + BodyHeight(d) / 2, joint), new Vector3(Width * 0.9f, BodyHeight(d) * 0.95f, 0.9f), Arch);
            Part(root.Transform, "JointRing", MeshShape.Box, new Vector3(0, Floor + BodyHeight(d) / 2, joint), new Vector3(Width * 0.94f, BodyHeight(d) * 0.9f, 0.15f), Tyre);
        }
        else
        {
            Section(root.Transform, d, d.Length, 0, frontEnd: true, rearEnd: true);
        }
        return root;
    }

    private static float BodyHeight(Design d) => d.DoubleDeck ? DoubleDecks : SingleDeck;

    /// <summary>
    /// One rigid section of a bus: the whole bus, or the front or back half of an articulated one. Its
    /// flat sides run between a nose and a tail that are rounded in plan (upright cylinders squashed
    /// along the bus); the roof is a squashed cylinder laid along it.
    /// </summary>
    private static void Section(Transform root, Design d, float length, float centerZ, bool frontEnd, bool rearEnd)
    {
        float height = BodyHeight(d);
        float core = length - (frontEnd ? EndRound : 0) - (rearEnd ? EndRound : 0);
        float coreZ = centerZ + ((rearEnd ? EndRound : 0) - (frontEnd ? EndRound : 0)) / 2;
        float frontZ = coreZ + core / 2, rearZ = coreZ - core / 2;
        float midY = Floor + height / 2;
        // Parts are drawn in the order they are made: what lies on the surface comes before the shell
        // beneath it, so the shell's hidden pixels fail the depth test instead of being painted over.
        int decks = d.DoubleDeck ? 2 : 1;
        for (int deck = 0; deck < decks; deck++)
        {
            float y = Floor + 1.72f + deck * 1.55f;
            foreach (float side in new[] { -1f, 1f })
            {
                Part(root, GlassPart, MeshShape.Box, new Vector3(side * (Width / 2 + 0.01f), y, coreZ), new Vector3(0.04f, 0.95f, core * 0.96f), Glass);
                int pillars = Math.Max(2, (int)(core / 2.2f));
                for (int i = 1; i < pillars; i++)
                    Part(root, "Pillar", MeshShape.Box, new Vector3(side * (Width / 2 + 0.025f), y, rearZ + i * core / pillars), new Vector3(0.04f, 0.97f, 0.22f), d.Body);
            }
        }
        PaintLivery(root, d, core, coreZ, height);

        if (frontEnd)
            Nose(root, d, frontZ, height);
        else
            Part(root, "FrontCap", MeshShape.Box, new Vector3(0, midY, frontZ), new Vector3(Width * 0.98f, height * 0.98f, 0.04f), d.Body);
        if (rearEnd)
            Tail(root, d, rearZ, height);
        else
            Part(root, "RearCap", MeshShape.Box, new Vector3(0, midY, rearZ), new Vector3(Width * 0.98f, height * 0.98f, 0.04f), d.Body);

        if (frontEnd)
            Axle(root, frontZ - 1.5f);
        if (rearEnd)
            Axle(root, rearZ + Math.Min(2.0f, core * 0.25f));
        if (!frontEnd || !rearEnd)
            Axle(root, frontEnd ? rearZ + 1.2f : frontZ - 1.2f);

        Part(root, "Skirt", MeshShape.Box, new Vector3(0, Floor + 0.12f, coreZ), new Vector3(Width + 0.04f, 0.26f, core - 0.2f), Arch);
        Color roof = d.Livery == Livery.Pinstripe ? d.Accent : d.Body;
        Part(root, "Roof", MeshShape.Cylinder, new Vector3(0, Floor + height, coreZ), new Vector3(Width, core, RoofRise * 2), roof, new Vector3(90, 0, 0));
        Part(root, "Body", MeshShape.Box, new Vector3(0, midY, coreZ), new Vector3(Width, height, core), d.Body);
    }

    /// <summary>The rounded front: a wrap-round windscreen, the destination sign, head lamps, indicators, a bumper and mirrors.</summary>
    private static void Nose(Transform root, Design d, float frontZ, float height)
    {
        float midY = Floor + height / 2;
        float screenY = Floor + (d.DoubleDeck ? 1.45f : 1.6f);
        Part(root, GlassPart + "Windscreen", MeshShape.Cylinder, new Vector3(0, screenY, frontZ), new Vector3(Width * 0.98f, 1.35f, EndRound * 2 + 0.06f), Screen);
        if (d.DoubleDeck)
            Part(root, GlassPart + "Upper", MeshShape.Cylinder, new Vector3(0, Floor + 3.25f, frontZ), new Vector3(Width * 0.98f, 0.95f, EndRound * 2 + 0.06f), Screen);
        Part(root, SignPart, MeshShape.Box, new Vector3(0, Floor + height - 0.22f, frontZ + EndRound - 0.02f), new Vector3(Width * 0.6f, 0.3f, 0.08f), SignBoard);
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3 lamp = new(side * (Width / 2 - 0.42f), Floor + 0.5f, frontZ + EndRound * 0.72f);
            Part(root, HeadlampPart, MeshShape.Box, lamp, new Vector3(0.46f, 0.24f, 0.1f), Lamp);
            Part(root, "Indicator", MeshShape.Box, lamp + new Vector3(side * 0.33f, 0, -0.08f), new Vector3(0.16f, 0.2f, 0.1f), Indicator);
            Part(root, "Mirror", MeshShape.Box, new Vector3(side * (Width / 2 + 0.25f), Floor + 1.9f, frontZ - 0.1f), new Vector3(0.1f, 0.45f, 0.22f), Tyre);
        }
        Part(root, "Bumper", MeshShape.Box, new Vector3(0, Floor + 0.12f, frontZ + EndRound * 0.5f), new Vector3(Width * 0.92f, 0.26f, EndRound + 0.1f), Arch);
        Part(root, "RoofEnd", MeshShape.Sphere, new Vector3(0, Floor + height, frontZ), new Vector3(Width, RoofRise * 2, EndRound * 2), d.Livery == Livery.Pinstripe ? d.Accent : d.Body);
        Part(root, "Nose", MeshShape.Cylinder, new Vector3(0, midY, frontZ), new Vector3(Width, height, EndRound * 2), d.Body);
    }

    /// <summary>The rounded back: a rear window, tail lamps, the engine grille, a number plate and a bumper.</summary>
    private static void Tail(Transform root, Design d, float rearZ, float height)
    {
        float midY = Floor + height / 2;
        float windowY = Floor + (d.DoubleDeck ? 3.25f : 1.85f);
        Part(root, GlassPart + "Rear", MeshShape.Cylinder, new Vector3(0, windowY, rearZ), new Vector3(Width * 0.9f, 0.85f, EndRound * 2 + 0.06f), Screen);
        float back = rearZ - EndRound * 0.72f;
        foreach (float side in new[] { -1f, 1f })
        {
            Part(root, TailLampPart, MeshShape.Box, new Vector3(side * (Width / 2 - 0.4f), Floor + 0.75f, back), new Vector3(0.28f, 0.55f, 0.1f), TailLamp);
            Part(root, "Indicator", MeshShape.Box, new Vector3(side * (Width / 2 - 0.4f), Floor + 1.15f, back + 0.01f), new Vector3(0.24f, 0.16f, 0.1f), Indicator);
        }
        Part(root, "Grille", MeshShape.Box, new Vector3(0, Floor + 0.85f, rearZ - EndRound + 0.02f), new Vector3(Width * 0.4f, 0.5f, 0.06f), Arch);
        Part(root, "Plate", MeshShape.Box, new Vector3(0, Floor + 0.42f, rearZ - EndRound - 0.02f), new Vector3(0.6f, 0.16f, 0.06f), Color.Hex("#FFEE58"));
        Part(root, "RearBumper", MeshShape.Box, new Vector3(0, Floor + 0.12f, rearZ - EndRound * 0.5f), new Vector3(Width * 0.92f, 0.26f, EndRound + 0.1f), Arch);
        Part(root, SignPart + "Rear", MeshShape.Box, new Vector3(0, Floor + height - 0.25f, rearZ - EndRound + 0.02f), new Vector3(0.8f, 0.24f, 0.06f), SignBoard);
        Part(root, "RoofEnd", MeshShape.Sphere, new Vector3(0, Floor + height, rearZ), new Vector3(Width, RoofRise * 2, EndRound * 2), d.Livery == Livery.Pinstripe ? d.Accent : d.Body);
        Part(root, "Tail", MeshShape.Cylinder, new Vector3(0, midY, rearZ), new Vector3(Width, height, EndRound * 2), d.Body);
    }

    private static void PaintLivery(Transform root, Design d, float core, float coreZ, float height)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (Width / 2 + 0.02f);
            switch (d.Livery)
            {
                case Livery.Stripe:
                    Stripe(root, x, Floor + 0.95f, 0.3f, core, coreZ, d.Accent);
                    if (d.DoubleDeck)
                        Stripe(root, x, Floor + 2.45f, 0.22f, core, coreZ, d.Accent);
                    break;
                case Livery.TwoTone:
                    Stripe(root, x, Floor + 0.6f, 0.9f, core, coreZ, d.Accent);
                    break;
                case Livery.Band:
                    Stripe(root, x, Floor + height - 0.15f, 0.22f, core, coreZ, d.Accent);
                    Stripe(root, x, Floor + 1.12f, 0.16f, core, coreZ, d.Accent);
                    Stripe(root, x, Floor + 0.55f, 0.12f, core, coreZ, d.Accent);
                    break;
                case Livery.Checker:
                    int squares = (int)(core / 0.5f);
                    for (int i = 0; i < squares; i += 2)
                        Part(root, "Check", MeshShape.Box, new Vector3(x, Floor + 0.9f, coreZ - core / 2 + 0.25f + i * 0.5f), new Vector3(0.03f, 0.45f, 0.5f), d.Accent);
                    Stripe(root, x, Floor + 0.62f, 0.1f, core, coreZ, d.Accent);
                    break;
                case Livery.Swoosh:
                    float rise = MathF.Atan2(0.9f, core * 0.7f) * 180 / MathF.PI;
                    Part(root, "Swoosh", MeshShape.Box, new Vector3(x, Floor + 0.9f, coreZ), new Vector3(0.03f, 0.34f, core * 0.98f), d.Accent, new Vector3(rise, 0, 0));
                    Part(root, "Swoosh", MeshShape.Box, new Vector3(x, Floor + 0.45f, coreZ), new Vector3(0.03f, 0.16f, core * 0.98f), d.Accent, new Vector3(rise, 0, 0));
                    break;
                case Livery.Pinstripe:
                    Stripe(root, x, Floor + 1.05f, 0.07f, core, coreZ, d.Accent);
                    Stripe(root, x, Floor + 0.85f, 0.07f, core, coreZ, d.Accent);
                    break;
                default:
                    Stripe(root, x, Floor + 2.45f, 0.6f, core, coreZ, d.Accent);
                    Stripe(root, x, Floor + height - 0.12f, 0.22f, core, coreZ, d.Accent);
                    break;
            }
        }
    }

    private static void Stripe(Transform root, float x, float y, float height, float core, float coreZ, Color color) =>
        Part(root, "Livery", MeshShape.Box, new Vector3(x, y, coreZ), new Vector3(0.03f, height, core * 0.99f), color);

    /// <summary>A pair of wheels with the arch over them: a dark disc a little wider than the tyre, showing above the skirt.</summary>
    private static void Axle(Transform root, float z)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            Part(root, "Hub", MeshShape.Cylinder, new Vector3(side * (Width / 2 + 0.14f), 0.5f, z), new Vector3(0.5f, 0.05f, 0.5f), Rim, new Vector3(0, 0, 90));
            Part(root, "Wheel", MeshShape.Cylinder, new Vector3(side * (Width / 2 - 0.1f), 0.5f, z), new Vector3(1f, 0.45f, 1f), Tyre, new Vector3(0, 0, 90));
        }
        Part(root, "WheelArch", MeshShape.Cylinder, new Vector3(0, 0.55f, z), new Vector3(1.35f, Width + 0.1f, 1.35f), Arch, new Vector3(0, 0, 90));
    }

    private static void Part(Transform parent, string name, MeshShape shape, Vector3 position, Vector3 size, Color color, Vector3 euler = default)
    {
        GameObject part = parent.GameObject.Scene.CreateObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalEulerAngles = euler;
        part.Transform.LocalScale = size;
        MeshRenderer mesh = part.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Color = color;
    }
}
