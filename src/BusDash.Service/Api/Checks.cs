namespace BusDash.Service.Api;

/// <summary>The checks of values that the request records share; each gives the reason a value is refused, or null.</summary>
internal static class Checks
{
    public static string? Text(string text, string name, int maxLength, bool allowEmpty = false)
    {
        if ((!allowEmpty && text.Length == 0) || text.Length > maxLength)
            return $"{name} must be {(allowEmpty ? 0 : 1)} to {maxLength} characters long";
        return text.Any(char.IsControl) ? $"{name} must not hold control characters" : null;
    }

    /// <summary>A map of at most <paramref name="maxEntries"/> entries, its keys as <paramref name="validKey"/> allows, its values texts.</summary>
    public static string? Map(IReadOnlyDictionary<string, string> map, string name, int maxEntries, Func<string, bool> validKey, int maxValueLength)
    {
        if (map.Count > maxEntries)
            return $"{name} may hold at most {maxEntries} entries";
        foreach ((string key, string value) in map)
        {
            if (!validKey(key))
                return $"{name} has a bad or repeated key '{JsonBody.Shorten(key)}'";
            if (Text(value, $"{name}.{key}", maxValueLength, allowEmpty: true) is string problem)
                return problem;
        }
        return null;
    }
}
