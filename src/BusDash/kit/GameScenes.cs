namespace BusDash.Kit;

/// <summary>The game's three scenes by name and build index.</summary>
public static class GameScenes
{
    /// <summary>The start-up scene with the ad manager that lives for the whole run.</summary>
    public const string First = "Start";
    public const int FirstIndex = 0;

    public const string Menu = "Menu";
    public const int MenuIndex = 1;

    /// <summary>One race; loaded again for every race.</summary>
    public const string Game = "Theme_1";
    public const int GameIndex = 2;
}
