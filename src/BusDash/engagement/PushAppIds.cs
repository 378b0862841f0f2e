using BusDash.Framework;

namespace BusDash.Engagement;

/// <summary>The push service's built-in application ids, one by game category.</summary>
public static class PushAppIds
{
    public const string Casual = "3f6c1a52-8e4b-4d7a-9c21-5b7e0d4a1c01";
    public const string Driving = "3f6c1a52-8e4b-4d7a-9c21-5b7e0d4a1c02";
    public const string Match3 = "3f6c1a52-8e4b-4d7a-9c21-5b7e0d4a1c03";
    public const string Racing = "3f6c1a52-8e4b-4d7a-9c21-5b7e0d4a1c04";
    public const string Simulation = "3f6c1a52-8e4b-4d7a-9c21-5b7e0d4a1c05";
    public const string Arcade = "3f6c1a52-8e4b-4d7a-9c21-5b7e0d4a1c06";

    /// <summary>The id of <paramref name="category"/>; null when there is none (no category known, or one without an id).</summary>
    public static string? For(AdManager.GameCategory? category) => category switch
    {
        AdManager.GameCategory.Casual => Casual,
        AdManager.GameCategory.Driving => Driving,
        AdManager.GameCategory.Match3 => Match3,
        AdManager.GameCategory.Racing => Racing,
        AdManager.GameCategory.Simulation => Simulation,
        AdManager.GameCategory.Action or AdManager.GameCategory.Tapping or AdManager.GameCategory.Other => Arcade,
        _ => null,
    };
}
