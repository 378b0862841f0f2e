using System.Globalization;

namespace BusDash.Service.Store;

/// <summary>
/// The checks of a score post against the limits, made inside its write so that two posts at once
/// cannot both pass on the same best: a banned player posts nothing; a first score, the rise over the
/// best, and the rise over the best of an hour before are bounded.
/// </summary>
internal static class ScoreRises
{
    public static readonly TimeSpan Window = TimeSpan.FromHours(1);

    /// <summary>
    /// Why <paramref name="score"/> is refused over the player's <paramref name="best"/> (null: none on
    /// the board) and its best of an hour before, <paramref name="hourAgo"/>; null when it is not.
    /// </summary>
    public static ScoreRefusal? Refusal(bool banned, int? best, long hourAgo, int score, ScoreLimits limits)
    {
        if (banned)
            return new ScoreRefusal(Banned: true, "the player is banned");
        if (best is not int before)
        {
            return score > limits.MaxFirstScore
                ? new ScoreRefusal(Banned: false, Text($"a first score may be at most {limits.MaxFirstScore}, not {score}"))
                : null;
        }
        if (score <= before)
            return null;
        if ((long)score - before > limits.MaxRisePerPost)
            return new ScoreRefusal(Banned: false, Text($"a score may rise by at most {limits.MaxRisePerPost} in one post, not from {before} to {score}"));
        if (limits.MaxRisePerHour != int.MaxValue && score - hourAgo > limits.MaxRisePerHour)
            return new ScoreRefusal(Banned: false, Text($"a score may rise by at most {limits.MaxRisePerHour} in an hour, not from {hourAgo} to {score}"));
        return null;
    }

    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
