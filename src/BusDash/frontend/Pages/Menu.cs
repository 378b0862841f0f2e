using BusDash.Framework;
using BusDash.Kit;
using BusDash.Kit.Pages;
using BusDash.Kit.Sound;

namespace BusDash.Frontend.Pages;

/// <summary>The main menu: the three play modes, the store and the settings.</summary>
public sealed class Menu : GamePage
{
    [ThreadStatic]
    public static Menu? Obj;

    public LevelSelectionPage? _levelselectionpage;
    public UpgradePage? _upgradepage;
    public StorePage? _storepage;
    public SettingPage? _settingpage;

    /// <summary>Run-wide values at launch.</summary>
    protected override void Awake() => Obj = this;

    protected override void Start() =>
        AdManager.instance?.RunActions(AdManager.PageType.Menu, SceneHandover.CurrentLevel, 0);

    public override void Open()
    {
        base.Open();
        SoundManager.staticscript_soundMgr?.MenuMusic();
    }

    public void SinglePlayer()
    {
        SceneHandover.isSinglePlayer = true;
        _levelselectionpage?.Open();
        Close();
    }

    /// <summary>The time-trial button leads into the single-player flow and changes nothing else.</summary>
    public void TimeTrail() => SinglePlayer();

    public void MultiPlayer()
    {
        SceneHandover.isSinglePlayer = false;
        _upgradepage?.Open();
        Close();
    }

    public void OpenStorePage() => _storepage?.Open();

    public void OpenSettingPage() => _settingpage?.Open();
}
