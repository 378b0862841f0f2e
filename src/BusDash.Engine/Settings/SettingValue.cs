/*
 * Pairs a value with the kind character written to the settings file; unused fields stay zero or
 * null, so record equality reveals whether a set changes anything.
 */
namespace BusDash.Engine.Settings;

/// <summary>A stored value: an int, a float or a string.</summary>
internal readonly record struct SettingValue(char Kind, int Int, float Float, string? Text)
{
    public const char IntKind = 'i';
    public const char FloatKind = 'f';
    public const char StringKind = 's';

    public static SettingValue Of(int value) => new(IntKind, value, 0, null);

    public static SettingValue Of(float value) => new(FloatKind, 0, value, null);

    public static SettingValue Of(string value) => new(StringKind, 0, 0, value);
}
