using System.Globalization;

namespace BusDash.Engine.Hosting;

/// <summary>A command-line option that the game adds to the host's own.</summary>
/// <param name="Name">as typed, with its dashes: "--race"</param>
/// <param name="ValueName">what the option takes, as the help shows it ("LEVEL"); null for a switch</param>
/// <param name="Help">one line, or several joined by newlines</param>
/// <param name="Apply">takes the value (null for a switch) and answers why it is refused, or null when it is taken</param>
public sealed record GameOption(string Name, string? ValueName, string Help, Func<string?, string?> Apply)
{
    public static GameOption Switch(string name, string help, Action set) =>
        new(name, null, help, _ =>
        {
            set();
            return null;
        });

    /// <summary>An option that takes a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static GameOption WholeNumber(string name, string valueName, string help, int min, int max, Action<int> set) =>
        new(name, valueName, help, text =>
        {
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
                return $"needs a whole number from {min} to {max}, not '{text}'";
            set(value);
            return null;
        });
}
