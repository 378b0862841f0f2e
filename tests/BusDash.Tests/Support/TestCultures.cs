using System.Globalization;

namespace BusDash.Tests.Support;

/// <summary>
/// Cultures whose date and time text differs from the invariant one, made from it (the game runs
/// with invariant globalization, where no named culture can be had), and a way to run under one.
/// </summary>
public static class TestCultures
{
    /// <summary>Day first, with dots: "27.03.2026 10:00:00".</summary>
    public static CultureInfo Dotted { get; } = Made("dd.MM.yyyy", "HH:mm:ss");

    /// <summary>Year first, with dashes and a twelve-hour clock: "2026-03-27 10:00:00 AM".</summary>
    public static CultureInfo YearFirst { get; } = Made("yyyy-MM-dd", "hh:mm:ss tt");

    public static CultureInfo Named(string name) => name switch
    {
        "dotted" => Dotted,
        "year-first" => YearFirst,
        "invariant" => CultureInfo.InvariantCulture,
        _ => throw new ArgumentException($"no test culture '{name}'", nameof(name)),
    };

    /// <summary>Makes <paramref name="culture"/> the current culture of this thread until the result is disposed.</summary>
    public static IDisposable Use(CultureInfo culture)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        return new Restore(before);
    }

    private static CultureInfo Made(string date, string time)
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = date;
        culture.DateTimeFormat.LongTimePattern = time;
        return CultureInfo.ReadOnly(culture);
    }

    private sealed class Restore(CultureInfo before) : IDisposable
    {
        public void Dispose() => CultureInfo.CurrentCulture = before;
    }
}
