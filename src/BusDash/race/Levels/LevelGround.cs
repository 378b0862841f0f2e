using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;

namespace BusDash.Race.Levels;

/// <summary>
/// The ground a level stands on, in the district's colour: it reaches so far past anywhere the bus can
/// go that its end always lies beyond the fog, and a bank all round its end stops anything that got
/// that far from driving off it.
/// </summary>
internal static class LevelGround
{
    private const float Tile = 60f;

    /// <summary>Farther than the fog of any race sky ends, metres.</summary>
    private const float Sight = 360f;

    private const float BankHeight = 2f;

    public static void Build(Transform t, Level level)
    {
        Color ground = level.File.District switch
        {
            "park" or "suburb" => Color.Hex("#6DBE5A"),
            "harbour" => Color.Hex("#9AA7B3"),
            "industrial" => Color.Hex("#8C8F86"),
            _ => Color.Hex("#9BA3AC"),
        };
        float margin = StreetEdges.ArmEnd(level.File.RoadWidth / 2) + Sight;
        Transform g = WorldKit.Group(t, "Ground").Transform;
        IReadOnlyList<(Vector3 Point, float Yaw)> samples = level.Path.Samples;
        float minX = samples.Min(s => s.Point.X) - margin, maxX = samples.Max(s => s.Point.X) + margin;
        float minZ = samples.Min(s => s.Point.Z) - margin, maxZ = samples.Max(s => s.Point.Z) + margin;
        int across = (int)MathF.Ceiling((maxX - minX) / Tile), along = (int)MathF.Ceiling((maxZ - minZ) / Tile);
        (maxX, maxZ) = (minX + across * Tile, minZ + along * Tile);
        for (int i = 0; i < across; i++)
        {
            for (int j = 0; j < along; j++)
                WorldKit.Solid(g, "GroundTile", MeshShape.Tile, new Vector3(minX + (i + 0.5f) * Tile, -0.3f, minZ + (j + 0.5f) * Tile), new Vector3(Tile + 0.1f, 0.2f, Tile + 0.1f), 0, ground);
        }
        Color bank = ground.Multiply(new Color(200, 200, 200));
        float midX = (minX + maxX) / 2, midZ = (minZ + maxZ) / 2, width = maxX - minX, depth = maxZ - minZ;
        foreach ((Vector3 at, Vector3 size) in new[]
        {
            (new Vector3(midX, 0, minZ), new Vector3(width, BankHeight, 1)),
            (new Vector3(midX, 0, maxZ), new Vector3(width, BankHeight, 1)),
            (new Vector3(minX, 0, midZ), new Vector3(1, BankHeight, depth)),
            (new Vector3(maxX, 0, midZ), new Vector3(1, BankHeight, depth)),
        })
            WorldKit.Block(g, "GroundEdge", at with { Y = BankHeight / 2 }, size, 0, bank);
    }
}
