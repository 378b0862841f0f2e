using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;

namespace BusDash.Race.Levels;

/// <summary>
/// How a district draws the edge of its streets: a front hedge in the suburb, a low stone wall round
/// the park, iron railings downtown and on the quays, a works fence in the industrial streets; and the
/// striped barrier that closes a road.
/// </summary>
internal sealed record EdgeLook(string Name, EdgeLook.Shape Kind, float Height, Color Main, Color Trim)
{
    public enum Shape
    {
        Hedge,
        Wall,
        Railing,
        Fence,
    }

    private const float PostPitch = 2.4f;

    private static readonly Color BarrierRed = Color.Hex("#D32F2F");

    /// <summary>The height of a road-closing barrier, metres.</summary>
    public const float BarrierHeight = 1.2f;

    public static EdgeLook For(string district) => district switch
    {
        "suburb" => new("Hedge", Shape.Hedge, 1.0f, Color.Hex("#3E8E41"), Color.Hex("#3E8E41")),
        "park" => new("ParkWall", Shape.Wall, 0.7f, Color.Hex("#A59E92"), Color.Hex("#CFC8BB")),
        "harbour" => new("QuayRailing", Shape.Railing, 1.1f, Color.Hex("#2F6F8F"), Color.Hex("#8D98A3")),
        "industrial" => new("WorksFence", Shape.Fence, 2.0f, Color.Hex("#7A8088"), Color.Hex("#9A9C94")),
        _ => new("StreetRailing", Shape.Railing, 1.1f, Color.Hex("#2B2D42"), Color.Hex("#9DA3AB")),
    };

    /// <summary>A straight stretch of the edge <paramref name="thickness"/> thick whose middle line runs from <paramref name="a"/> to <paramref name="b"/> on the ground.</summary>
    public void Draw(Transform t, Vector3 a, Vector3 b, float yaw, float thickness)
    {
        Vector3 mid = (a + b) / 2;
        float length = Vector3.Distance(a, b);
        switch (Kind)
        {
            case Shape.Hedge:
                WorldKit.Solid(t, Name, MeshShape.Box, mid with { Y = Height / 2 }, new Vector3(thickness, Height, length), yaw, Main);
                break;
            case Shape.Wall:
                WorldKit.Solid(t, Name, MeshShape.Box, mid with { Y = Height / 2 }, new Vector3(thickness - 0.1f, Height, length), yaw, Main);
                WorldKit.Solid(t, Name + "Coping", MeshShape.Box, mid with { Y = Height + 0.06f }, new Vector3(thickness, 0.12f, length + 0.04f), yaw, Trim);
                break;
            default:
                WorldKit.Solid(t, Name + "Plinth", MeshShape.Box, mid with { Y = 0.15f }, new Vector3(thickness - 0.2f, 0.3f, length), yaw, Trim);
                ReadOnlySpan<float> rails = Kind == Shape.Fence ? [0.45f, 0.72f, 1f] : [0.6f, 1f];
                foreach (float share in rails)
                    WorldKit.Solid(t, Name + "Rail", MeshShape.Box, mid with { Y = Height * share - 0.04f }, new Vector3(0.08f, 0.08f, length), yaw, Main);
                int posts = Math.Max(1, (int)MathF.Round(length / PostPitch));
                for (int i = 0; i < posts; i++)
                    WorldKit.Solid(t, Name + "Post", MeshShape.Box, Vector3.Lerp(a, b, (i + 0.5f) / posts) with { Y = Height / 2 }, new Vector3(0.12f, Height, 0.12f), yaw, Main);
                break;
        }
    }

    /// <summary>A barrier of red and white boards across a closed road, from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static void Barrier(Transform t, Vector3 a, Vector3 b, float yaw)
    {
        int boards = Math.Max(2, (int)MathF.Round(Vector3.Distance(a, b) / 2f));
        float board = Vector3.Distance(a, b) / boards;
        for (int i = 0; i < boards; i++)
        {
            Vector3 at = Vector3.Lerp(a, b, (i + 0.5f) / boards);
            WorldKit.Solid(t, "BarrierBoard", MeshShape.Box, at with { Y = BarrierHeight - 0.3f }, new Vector3(board, 0.5f, 0.12f), yaw, i % 2 == 0 ? BarrierRed : Color.White);
            WorldKit.Solid(t, "BarrierLeg", MeshShape.Box, at with { Y = (BarrierHeight - 0.5f) / 2 }, new Vector3(0.12f, BarrierHeight - 0.5f, 0.12f), yaw, Color.Hex("#37474F"));
        }
    }
}
