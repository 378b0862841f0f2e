using BusDash.Kit;

namespace BusDash.Race;

/// <summary>
/// A single-player win: its time, its stars and whether it is the level's new best. The stars go by
/// the share of the level's time limit left at the finish: three with at least 40 % of it left, two
/// with at least 20 %, one for any other win, a win on extra time from the resume page included.
/// </summary>
public readonly record struct RunRecord(int TimeMs, int Stars, bool IsNewBest, int BestMs)
{
    public const float ThreeStarsLeft = 0.4f;
    public const float TwoStarsLeft = 0.2f;

    public static int StarsFor(float seconds, float limit)
    {
        float left = limit > 0 ? (limit - seconds) / limit : 0;
        return left >= ThreeStarsLeft ? 3 : left >= TwoStarsLeft ? 2 : 1;
    }

    /// <summary>The win of <paramref name="level"/> in <paramref name="seconds"/> of a <paramref name="limit"/>, saved when it beats the level's best.</summary>
    public static RunRecord Save(int level, float seconds, float limit)
    {
        int ms = (int)MathF.Round(seconds * 1000);
        int stars = StarsFor(seconds, limit);
        bool isNewBest = LevelRecords.Submit(level, ms, stars);
        return new RunRecord(ms, stars, isNewBest, LevelRecords.BestTime(level) ?? ms);
    }
}
