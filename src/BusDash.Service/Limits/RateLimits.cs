namespace BusDash.Service.Limits;

/// <summary>So many requests in a window of time; the window starts at the first request after the last one ended.</summary>
public sealed record WindowLimit(int Permits, TimeSpan Window);

/// <summary>
/// The rate limits: sign-ups by the client's address (with no secret to sign up, one address could
/// otherwise fill the board with players), and each player's writes (scores, achievements,
/// notifications scheduled and marked, renames).
/// </summary>
public sealed record RateLimits(WindowLimit SignUp, WindowLimit PlayerWrites)
{
    /// <summary>
    /// Twenty sign-ups from one address in ten minutes: an installation signs up once, and a school's
    /// or a mobile carrier's shared address may front many. Sixty writes a player a minute: a race takes
    /// over twenty seconds and ends in a score, an achievement and a few notifications, and a game that
    /// comes back online marks its waiting notifications (fifty at most) at once.
    /// </summary>
    public static RateLimits Defaults { get; } = new(new WindowLimit(20, TimeSpan.FromMinutes(10)), new WindowLimit(60, TimeSpan.FromMinutes(1)));
}
