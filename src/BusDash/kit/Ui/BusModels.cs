using System.Numerics;
using BusDash.Platform;

namespace BusDash.Kit;

/// <summary>The twelve buses of the garage (and of the race), built from boxes and cylinders.</summary>
public static class BusModels
{
    public enum Livery
    {
        Stripe,
        TwoTone,
        Band,
        Checker,
    }

    /// <summary>What makes one bus look unlike the others.</summary>
    public sealed record Design(string Name, float Length, bool DoubleDeck, bool Articulated, Color Body, Color Accent, Livery Livery, bool RoundRoof = false);

    public static readonly IReadOnlyList<Design> Designs =
    [
        new("City Hopper", 8.5f, false, false, Color.Hex("#FFB300"), Color.Hex("#FF6D00"), Livery.Stripe),
        new("Metro Blue", 10f, false, false, Color.Hex("#1E88E5"), Color.Hex("#FFFFFF"), Livery.Band),
        new("Green Line", 10.5f, false, false, Color.Hex("#43A047"), Color.Hex("#C5E1A5"), Livery.TwoTone),
        new("Double Red", 10f, true, false, Color.Hex("#E53935"), Color.Hex("#FFD54F"), Livery.Stripe),
        new("Shuttle", 6.5f, false, false, Color.Hex("#ECEFF1"), Color.Hex("#7E57C2"), Livery.Band, RoundRoof: true),
        new("Night Owl", 11f, false, false, Color.Hex("#263238"), Color.Hex("#00E5FF"), Livery.Stripe),
        new("Bendy", 12f, false, true, Color.Hex("#FB8C00"), Color.Hex("#37474F"), Livery.TwoTone),
        new("School Run", 9.5f, false, false, Color.Hex("#FDD835"), Color.Hex("#212121"), Livery.Band),
        new("Sky Decker", 11f, true, false, Color.Hex("#5E35B1"), Color.Hex("#FFFFFF"), Livery.TwoTone),
        new("Taxi Checker", 9f, false, false, Color.Hex("#FFEB3B"), Color.Hex("#111111"), Livery.Checker),
        new("Coral Coach", 12f, false, false, Color.Hex("#FF7043"), Color.Hex("#FFF3E0"), Livery.Stripe, RoundRoof: true),
        new("Gold Express", 12f, true, true, Color.Hex("#C9A227"), Color.Hex("#3E2723"), Livery.Band),
    ];

    private const float Width = 2.5f;
    private static readonly Color Glass = Color.Hex("#1C2A3A");
    private static readonly Color Tyre = Color.Hex("#1B1B1E");
    private static readonly Color Rim = Color.Hex("#B0BEC5");
    private static readonly Color Lamp = Color.Hex("#FFF8E1");
    private static readonly Color TailLamp = Color.Hex("#FF1744");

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
            Part(root.Transform, "Joint", MeshShape.Cylinder, new Vector3(0, 1.7f, d.Length / 2 - front - 0.2f), new Vector3(Width * 0.9f, 2.4f, 0.6f), Tyre);
        }
        else
        {
            Section(root.Transform, d, d.Length, 0, frontEnd: true, rearEnd: true);
        }
        return root;
    }

    private static void Section(Transform root, Design d, float length, float centerZ, bool frontEnd, bool rearEnd)
    {
        float height = d.DoubleDeck ? 4.2f : 3.0f;
        float floor = 0.45f;
        Vector3 c = new(0, floor + height / 2, centerZ);
        Part(root, "Body", MeshShape.Box, c, new Vector3(Width, height, length), d.Body);
        if (d.RoundRoof)
            Part(root, "Roof", MeshShape.Cylinder, new Vector3(0, floor + height, centerZ), new Vector3(Width, length, 0.7f), d.Body, new Vector3(90, 0, 0));
        else
            Part(root, "Roof", MeshShape.Box, new Vector3(0, floor + height + 0.08f, centerZ), new Vector3(Width * 0.92f, 0.16f, length * 0.96f), d.Accent.Multiply(new Color(220, 220, 220)));

        int decks = d.DoubleDeck ? 2 : 1;
        for (int deck = 0; deck < decks; deck++)
        {
            float y = floor + 1.75f + deck * 1.7f;
            foreach (float side in new[] { -1f, 1f })
                Part(root, "Windows", MeshShape.Box, new Vector3(side * (Width / 2 + 0.01f), y, centerZ - 0.3f), new Vector3(0.04f, 0.95f, length * 0.78f), Glass);
        }
        PaintLivery(root, d, length, centerZ, floor, height);

        float frontZ = centerZ + length / 2, rearZ = centerZ - length / 2;
        if (frontEnd)
        {
            Part(root, "Windscreen", MeshShape.Box, new Vector3(0, floor + (d.DoubleDeck ? 1.55f : 1.75f), frontZ + 0.01f), new Vector3(Width * 0.86f, 1.3f, 0.04f), Glass);
            if (d.DoubleDeck)
                Part(root, "UpperScreen", MeshShape.Box, new Vector3(0, floor + 3.4f, frontZ + 0.01f), new Vector3(Width * 0.86f, 0.9f, 0.04f), Glass);
            Part(root, "Sign", MeshShape.Box, new Vector3(0, floor + height - 0.3f, frontZ + 0.03f), new Vector3(Width * 0.6f, 0.3f, 0.04f), Color.Hex("#FFAB00"));
            foreach (float side in new[] { -1f, 1f })
                Part(root, "Headlamp", MeshShape.Sphere, new Vector3(side * (Width / 2 - 0.35f), floor + 0.55f, frontZ + 0.02f), new Vector3(0.32f, 0.26f, 0.1f), Lamp);
            Part(root, "Bumper", MeshShape.Box, new Vector3(0, floor + 0.15f, frontZ + 0.08f), new Vector3(Width + 0.06f, 0.3f, 0.16f), Tyre);
            Axle(root, frontZ - 1.8f);
        }
        if (rearEnd)
        {
            foreach (float side in new[] { -1f, 1f })
                Part(root, "TailLamp", MeshShape.Box, new Vector3(side * (Width / 2 - 0.25f), floor + 0.7f, rearZ - 0.02f), new Vector3(0.3f, 0.5f, 0.06f), TailLamp);
            Part(root, "RearBumper", MeshShape.Box, new Vector3(0, floor + 0.15f, rearZ - 0.08f), new Vector3(Width + 0.06f, 0.3f, 0.16f), Tyre);
            Axle(root, rearZ + Math.Min(2.2f, length * 0.25f));
        }
        if (!frontEnd || !rearEnd)
            Axle(root, frontEnd ? rearZ + 1.2f : frontZ - 1.2f);
    }

    private static void PaintLivery(Transform root, Design d, float length, float centerZ, float floor, float height)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (Width / 2 + 0.02f);
            switch (d.Livery)
            {
                case Livery.Stripe:
                    Part(root, "Stripe", MeshShape.Box, new Vector3(x, floor + 0.95f, centerZ), new Vector3(0.03f, 0.28f, length * 0.98f), d.Accent);
                    break;
                case Livery.TwoTone:
                    Part(root, "Skirt", MeshShape.Box, new Vector3(x, floor + 0.5f, centerZ), new Vector3(0.03f, 0.95f, length * 0.99f), d.Accent);
                    break;
                case Livery.Band:
                    Part(root, "Band", MeshShape.Box, new Vector3(x, floor + height - 0.2f, centerZ), new Vector3(0.03f, 0.3f, length * 0.99f), d.Accent);
                    Part(root, "Stripe", MeshShape.Box, new Vector3(x, floor + 0.8f, centerZ), new Vector3(0.03f, 0.14f, length * 0.99f), d.Accent);
                    break;
                default:
                    int squares = (int)(length / 0.5f);
                    for (int i = 0; i < squares; i += 2)
                        Part(root, "Check", MeshShape.Box, new Vector3(x, floor + 0.85f, centerZ - length / 2 + 0.25f + i * 0.5f), new Vector3(0.03f, 0.45f, 0.5f), d.Accent);
                    break;
            }
        }
    }

    private static void Axle(Transform root, float z)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            Part(root, "Wheel", MeshShape.Cylinder, new Vector3(side * (Width / 2 - 0.2f), 0.5f, z), new Vector3(1f, 0.45f, 1f), Tyre, new Vector3(0, 0, 90));
            Part(root, "Hub", MeshShape.Cylinder, new Vector3(side * (Width / 2 + 0.03f), 0.5f, z), new Vector3(0.5f, 0.05f, 0.5f), Rim, new Vector3(0, 0, 90));
        }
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
