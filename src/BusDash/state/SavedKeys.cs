using BusDash.Engine.Input;

namespace BusDash.State;

/// <summary>Every key the game writes to the settings store.</summary>
public static class SavedKeys
{
    public const string Coins = "STORECOINS";
    public const string LevelsUnlock = "LEVELSUNLOCK";
    public const string LevelsUnlockMultiplayer = "LEVELS_UNLOCK_MULTIPLAYER";
    public const string IsPlayingSound = "IsPlayingSound";
    public const string IsFirstTime = "isFirstTime";
    public const string PlayerName = "PlayerName";
    public const string TotalScore = "TotalScore";
    public const string SessionCount = "SessionCount";
    public const string IsGotWelcomeGift = "IsGotWelcomeGift";
    public const string IsRated = "IsRated";
    public const string IsFBShared = "IsFBShared";
    public const string FacebookUsed = "FacebookUsed";
    public const string YoutubeUsed = "YoutubeUsed";
    public const string TwitterUsed = "TwitterUsed";
    public const string InstagramUsed = "InstagramUsed";
    public const string ScocialBtnType = "ScocialBtnType";
    public const string EnableFullScreen = "EnableFullScreen";

    /// <summary>The player's choice of full screen ("true") or a window ("false"); absent until the mode is first switched.</summary>
    public const string WindowFullScreen = "WindowFullScreen";
    /// <summary>The window's size outside full screen, as "WIDTHxHEIGHT" in pixels; absent until a window has been shown.</summary>
    public const string WindowSize = "WindowSize";

    /// <summary>How often the window shows a new frame at most: "display" (the default), "30", "60", "120", "144" or "unlimited".</summary>
    public const string FrameRate = "FrameRate";

    /// <summary>The music's volume, 0–100 (percent; 100 when absent); heard only while the sound switch is on.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>The effects' volume, 0–100 (percent; 100 when absent); heard only while the sound switch is on.</summary>
    public const string EffectsVolume = "EffectsVolume";

    public const string LastShownMGIndex = "LastShownMGIndex";
    public const string LastUsedNotificationID = "LastUsedNotificationID";
    public const string NotificationFirstTime = "firstTime";
    public const string NotificationTime = "NotificationTime";

    /// <summary>The notifications opened here whose opening the service has not recorded yet (see <c>OpenedNotifications</c>).</summary>
    public const string OpenedNotifications = "OpenedNotifications";
    public const string IsGoogleAuthenticate = "IsGoogleAuthenticate";

    /// <summary>"BestTime1" … "BestTime15": a level's best single-player time in milliseconds; absent or 0 while it has none.</summary>
    public static string BestTime(int level) => BestTimes[level - 1];

    /// <summary>"BestStars1" … "BestStars15": the stars (1–3) of that best run; absent or 0 while there is none.</summary>
    public static string BestStars(int level) => BestStarCounts[level - 1];

    private static readonly string[] BestTimes = LevelKeys("BestTime");
    private static readonly string[] BestStarCounts = LevelKeys("BestStars");

    private static string[] LevelKeys(string prefix) =>
        [.. Enumerable.Range(1, SavedRanges.AllLevelsWon - 1).Select(level => prefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>
    /// "KeySteerLeft", "KeySteerLeft2" … "KeyPause2": the key an action's first or second slot is bound
    /// to, by its name (<see cref="Engine.Input.Key"/>; "" for an empty second slot); absent: the default key.
    /// </summary>
    public static string Binding(ControlAction action, int slot) => BindingKeys[(int)action * KeyBindings.Slots + slot];

    private static readonly string[] BindingKeys =
        [.. KeyBindings.Actions.SelectMany(action => new[] { "Key" + action, "Key" + action + "2" })];

    /// <summary>Flag strings are compared exactly with these two values.</summary>
    public const string True = "true";
    public const string False = "false";

    public const string BusUnlocked = "Unlock";
    public const string BusLocked = "Lock";
}
