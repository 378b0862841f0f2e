namespace BusDash.Race;

/// <summary>The page shown when a race is won; its Next action sends the player back to the level or race-mode page.</summary>
public static class LevelCompletePage
{
    /// <summary>Set by Next on the level-complete and level-fail pages, cleared when a race starts. Lives for the whole run.</summary>
    [System.ThreadStatic]
    public static bool IsFromLevelCom;
}
