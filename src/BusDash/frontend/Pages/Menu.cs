using BusDash.Framework;

namespace BusDash.Frontend;

/// <summary>The main menu: the three play modes, the store and the settings.</summary>
public sealed class Menu : MenuPage
{
    [ThreadStatic]
    public static Menu? Obj;

    /// <summary>The play mode: true for single player and time trial, false for multiplayer. Lives for the whole run.</summary>
    [ThreadStatic]
    public static bool isSinglePlayer;

    public LevelSelectionPage? _levelselectionpage;
    public UpgradePage? _upgradepage;
    public StorePage? _storepage;
    public SettingPage? _settingpage;

    /// <summary>Run-wide values at launch.</summary>
    public static void ResetForLaunch()
    {
        Obj = null;
        isSinglePlayer = true;
    }

    protected override void Awake() => Obj = this;

    protected override void Start() =>
        AdManager.instance?.RunActions(AdManager.PageType.Menu, LevelSelectionPage.CurrentLevel, 0);

    public override void Open()
    {
        base.Open();
        SoundManager.staticscript_soundMgr?.MenuMusic();
    }

    public void SinglePlayer()
    {
        isSinglePlayer = true;
        _levelselectionpage?.Open();
        Close();
    }

    /// <summary>The time-trial button leads into the single-player flow and changes nothing else.</summary>
    public void TimeTrail() => SinglePlayer();

    public void MultiPlayer()
    {
        isSinglePlayer = false;
        _upgradepage?.Open();
        Close();
    }

    public void OpenStorePage() => _storepage?.Open();

    public void OpenSettingPage() => _settingpage?.Open();
}
