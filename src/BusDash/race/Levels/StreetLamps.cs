using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Physics;
using BusDash.Engine.Render;
using BusDash.Engine.UI;

namespace BusDash.Race.Levels;

/// <summary>
/// A street lamp at the pavement's edge: a pole with an arm over the road and a head. Once the lamps
/// are on (dusk and night) the head's lens gives off its own light and a pool of light lies on the
/// road beneath; at night a halo hangs round the head.
/// </summary>
internal static class StreetLamps
{
    public const float Height = 7f;
    private static readonly Color Pole = Color.Hex("#37474F");
    private static readonly Color LensOff = Color.Hex("#CFD8DC");
    private static readonly Color LensOn = Color.Hex("#FFF4C8");
    private static readonly Color Halo = new(255, 226, 160, 150);
    private static readonly Color Pool = new(255, 214, 150, 150);

    /// <summary>How far the head reaches out over the road from the pole, metres.</summary>
    private const float Reach = 1.4f;

    /// <param name="at">the foot of the pole</param>
    /// <param name="towardRoad">unit vector on the ground from the pole towards the road's centre</param>
    public static void Build(Transform t, Vector3 at, float yaw, Vector3 towardRoad, int sky)
    {
        bool lit = RaceSkies.LampsLit(sky);
        GameObject pole = WorldKit.Solid(t, "LampPost", MeshShape.Box, at with { Y = Height / 2 }, new Vector3(0.22f, Height, 0.22f), 0, Pole);
        pole.AddComponent<CircleCollider>().Radius = 0.5f;
        Vector3 head = at + towardRoad * Reach;
        // The arm shows its sides to the road and its end its lens, a face turned down: that is all the street sees of them.
        WorldKit.Solid(t, "LampArm", MeshShape.Panel, (at + towardRoad * (Reach / 2)) with { Y = Height - 0.1f }, new Vector3(0.16f, 0.14f, Reach + 0.4f), yaw + 90, Pole);
        GameObject lens = WorldKit.Solid(t, "Lamp", MeshShape.Tile, head with { Y = Height - 0.12f }, new Vector3(0.44f, 0.1f, 0.9f), yaw + 90, lit ? LensOn : LensOff);
        lens.Transform.LocalEulerAngles = new Vector3(180, yaw + 90, 0);
        lens.GetComponent<MeshRenderer>()!.Emissive = lit;
        if (!lit)
            return;
        // Against a dusk sky a halo would not show; at night it does.
        if (sky == 2)
        {
            GameObject halo = WorldKit.Solid(t, "LampHalo", MeshShape.Glow, head with { Y = Height - 0.3f }, new Vector3(2.6f, 1, 2.6f), yaw, Halo);
            halo.Transform.LocalEulerAngles = new Vector3(90, yaw, 0);
        }
        WorldKit.Solid(t, "LampPool", MeshShape.Glow, (head + towardRoad * 0.6f) with { Y = 0.2f }, new Vector3(9.5f, 1, 9.5f), 0, sky == 1 ? Pool with { A = 95 } : Pool);
    }
}
