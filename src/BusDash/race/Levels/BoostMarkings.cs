using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;
using BusDash.Kit.Motion;

namespace BusDash.Race.Levels;

/// <summary>
/// What marks a boost zone on the road: a strip of chevrons painted across the lanes that flow on in the
/// direction of travel, and a spinning boost token floating over the middle of the zone.
/// </summary>
public static class BoostMarkings
{
    public const int Chevrons = 4;
    public const float StripLength = 10f;

    /// <summary>How far each arm of a chevron leans back from across the road, degrees.</summary>
    private const float ArmAngle = 60f;
    /// <summary>The markings move, so they are drawn one by one: beyond this distance, metres, they are too small to be worth it.</summary>
    private const float SeenWithin = 90f;

    private static readonly Color Arrow = Color.Hex("#19D3FF");
    private static readonly Color TokenFace = Color.Hex("#E8FBFF");

    public static void Build(Transform parent, Vector3 centre, float yaw, float halfWidth)
    {
        Scene scene = parent.GameObject.Scene;
        GameObject strip = scene.CreateObject("BoostArrows", parent);
        strip.Transform.LocalPosition = centre with { Y = 0.03f };
        strip.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        TiledStrip pattern = strip.AddComponent<TiledStrip>();
        pattern.Length = StripLength;
        ArrowPanelAnimation scroll = strip.AddComponent<ArrowPanelAnimation>();
        (scroll.front, scroll.backward, scroll.AnimationSpeed) = (true, true, 1.6f);
        float arm = halfWidth * 0.9f;
        (float sin, float cos) = MathF.SinCos(ArmAngle * MathF.PI / 180f);
        for (int i = 0; i < Chevrons; i++)
        {
            GameObject chevron = scene.CreateObject("BoostArrow", strip.Transform);
            foreach (int side in new[] { -1, 1 })
            {
                // Each arm leans back from the tip at the middle of the road, so the chevron points ahead.
                GameObject half = scene.CreateObject("BoostArrowArm", chevron.Transform);
                half.Transform.LocalPosition = new Vector3(side * arm / 2 * cos, 0, -arm / 2 * sin);
                half.Transform.LocalEulerAngles = new Vector3(0, side * ArmAngle, 0);
                half.Transform.LocalScale = new Vector3(arm, 0.03f, 0.7f);
                MeshRenderer paint = half.AddComponent<MeshRenderer>();
                (paint.Shape, paint.Color, paint.DetailDistance) = (MeshShape.Tile, Arrow, SeenWithin);
            }
        }
        Token(parent, centre, yaw);
    }

    /// <summary>A coin-like disc standing on its edge, turning about the vertical.</summary>
    private static void Token(Transform parent, Vector3 centre, float yaw)
    {
        Scene scene = parent.GameObject.Scene;
        GameObject token = scene.CreateObject("BoostToken", parent);
        token.Transform.LocalPosition = centre with { Y = 3f };
        token.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        Rotate spin = token.AddComponent<Rotate>();
        (spin.yRotation, spin.speed) = (120, 1);
        Disc(scene, token.Transform, "BoostTokenRim", new Vector3(2f, 0.3f, 2f), Arrow);
        Disc(scene, token.Transform, "BoostTokenFace", new Vector3(1.4f, 0.34f, 1.4f), TokenFace);
    }

    private static void Disc(Scene scene, Transform parent, string name, Vector3 size, Color color)
    {
        GameObject disc = scene.CreateObject(name, parent);
        disc.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        disc.Transform.LocalScale = size;
        MeshRenderer mesh = disc.AddComponent<MeshRenderer>();
        (mesh.Shape, mesh.Color, mesh.DetailDistance) = (MeshShape.Cylinder, color, SeenWithin);
    }
}
