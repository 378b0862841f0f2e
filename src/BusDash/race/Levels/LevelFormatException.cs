namespace BusDash.Race.Levels;

/// <summary>A level file that cannot be used: which file, which field, and why.</summary>
public sealed class LevelFormatException(string file, string field, string reason)
    : Exception($"{file}: {field}: {reason}")
{
    public string File { get; } = file;

    public string Field { get; } = field;

    public string Reason { get; } = reason;
}
