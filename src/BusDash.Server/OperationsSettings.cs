/*
 * Reads the operator's token, the rate and score limits and the backup schedule from the
 * configuration into ServerSettings. Read starts from the values the settings already hold, lets
 * the helpers overwrite those the configuration names, and stores the limits and backups together
 * once all of them are valid. Each helper returns null when its key is absent or valid, else the
 * text of the problem, and the first problem ends the reading.
 */
using System.Globalization;
using BusDash.Service.Limits;
using BusDash.Service.Operations;
using BusDash.Service.Store;
using Microsoft.Extensions.Configuration;

namespace BusDash.Server;

/// <summary>
/// The settings of the operator and of fair play: OperatorToken; RateLimits:SignUp and
/// RateLimits:PlayerWrites (Permits, Window); ScoreLimits (MaxFirstScore, MaxRisePerPost,
/// MaxRisePerHour); Backups (Interval, or "off"; Keep). A setting left out keeps its default.
/// </summary>
internal static class OperationsSettings
{
    public const int MinTokenLength = 16;

    /// <summary>
    /// Returns null or the first problem. The token is stored before the limits are read, so on a
    /// later problem settings may already carry the token while its limits and backups are
    /// unchanged.
    /// </summary>
    public static string? Read(ref ServerSettings settings, IConfiguration configuration)
    {
        string? problem = null;
        if (configuration["OperatorToken"] is string token)
        {
            // The token's own text is never part of a problem: the problem is printed.
            if (token.Length < MinTokenLength || token.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
                return $"OperatorToken must be at least {MinTokenLength} characters, none of them spaces or control characters";
            settings = settings with { OperatorToken = token };
        }
        IConfigurationSection rates = configuration.GetSection("RateLimits");
        WindowLimit signUp = settings.RateLimits.SignUp, writes = settings.RateLimits.PlayerWrites;
        // Both ??= and ?? skip their right side once there is a problem, so a bad SignUp means
        // PlayerWrites and everything after it are not read.
        problem ??= Window(rates.GetSection("SignUp"), ref signUp) ?? Window(rates.GetSection("PlayerWrites"), ref writes);
        IConfigurationSection scores = configuration.GetSection("ScoreLimits");
        ScoreLimits limits = settings.ScoreLimits;
        int first = limits.MaxFirstScore, perPost = limits.MaxRisePerPost, perHour = limits.MaxRisePerHour;
        problem ??= Whole(scores, "MaxFirstScore", 0, ref first) ?? Whole(scores, "MaxRisePerPost", 0, ref perPost) ?? Whole(scores, "MaxRisePerHour", 0, ref perHour);
        IConfigurationSection backups = configuration.GetSection("Backups");
        int keep = settings.Backups.Keep;
        TimeSpan? interval = settings.Backups.Interval;
        problem ??= Whole(backups, "Keep", 1, ref keep) ?? Interval(backups, ref interval);
        if (problem is null)
        {
            settings = settings with
            {
                RateLimits = new RateLimits(signUp, writes),
                ScoreLimits = new ScoreLimits(first, perPost, perHour),
                Backups = new BackupSettings { Interval = interval, Keep = keep },
            };
        }
        return problem;
    }

    /// <summary>
    /// Limit is replaced even when a problem is returned and may then hold a zero; Read drops its
    /// local copies in that case.
    /// </summary>
    private static string? Window(IConfigurationSection section, ref WindowLimit limit)
    {
        int permits = limit.Permits;
        TimeSpan window = limit.Window;
        string? problem = Whole(section, "Permits", 1, ref permits);
        if (problem is null && section["Window"] is string text)
        {
            // A bare number is parsed as days: "10" means ten days and is refused here, while
            // "00:10:00" is ten minutes.
            if (!TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out window) || window < TimeSpan.FromSeconds(1) || window > TimeSpan.FromDays(1))
                problem = $"{section.Path}:Window: '{text}' must be a time from 00:00:01 to 1.00:00:00";
        }
        limit = new WindowLimit(permits, window);
        return problem;
    }

    /// <summary>
    /// An absent key leaves value as it was, which is how a default survives. A failed parse sets
    /// it to 0, so value may be used only when null is returned.
    /// </summary>
    private static string? Whole(IConfigurationSection section, string key, int least, ref int value)
    {
        if (section[key] is not string text)
            return null;
        // NumberStyles.None takes digits alone: "-1", "+5", " 5" and "1,000" fail, and so does
        // 2147483648, which overflows an int.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= least
            ? null
            : $"{section.Path}:{key}: '{text}' must be a whole number from {least} to {int.MaxValue}";
    }

    /// <summary>
    /// A null interval stands for "off". Unlike Whole, this leaves interval untouched when the text
    /// is refused.
    /// </summary>
    private static string? Interval(IConfigurationSection section, ref TimeSpan? interval)
    {
        if (section["Interval"] is not string text)
            return null;
        if (text.Equals("off", StringComparison.OrdinalIgnoreCase))
        {
            interval = null;
            return null;
        }
        if (TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out TimeSpan every) && every >= BackupSettings.ShortestInterval)
        {
            interval = every;
            return null;
        }
        return $"Backups:Interval: '{text}' must be off or a time of at least {BackupSettings.ShortestInterval:c} (1.00:00:00 is a day)";
    }
}
