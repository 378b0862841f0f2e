/*
 * Picks the page a menu visit starts on and switches pages for callers such as SelectMultiLevel,
 * which reach it through the static Obj. MenuScene.Build fills the page fields after adding the
 * component, and a field still null is skipped. Switches that replace the current page go through
 * HideAll before opening theirs, while the store and race-mode pages open without closing
 * anything.
 */
using BusDash.Engine.Core;
using BusDash.Kit;
using BusDash.Kit.Pages;
using BusDash.State;

namespace BusDash.Frontend.Pages;

/// <summary>Switches between the pages of the menu scene and picks the page a visit starts on.</summary>
public sealed class MenuManager : Component
{
    [ThreadStatic]
    public static MenuManager? Obj;

    public Menu? _menu;
    public SelectProfile? _selectProfile;
    public LevelSelectionPage? _levelselectionpage;
    public UpgradePage? _upgradepage;
    public StorePage? _storepage;
    public SelectMultiLevel? _selectmultilevel;
    public string isFirstTime = SavedKeys.IsFirstTime;

    protected override void Awake() => Obj = this;

    protected override void Start()
    {
        // Only the key's presence counts, not its value: the first visit writes it and shows the
        // profile page.
        if (GameRun.Prefs.HasKey(isFirstTime))
        {
            if (!SceneHandover.IsFromLevelCom)
                _menu?.Open();
            else if (SceneHandover.isSinglePlayer)
                _levelselectionpage?.Open();
            else
                _selectmultilevel?.Open();
            return;
        }
        GameRun.Prefs.SetString(isFirstTime, SavedKeys.True);
        ShowSelectPic();
    }

    /// <summary>
    /// The lobby and settings pages have no field here, so they keep their state.
    /// </summary>
    public void HideAll()
    {
        _menu?.Close();
        _selectProfile?.Close();
        _upgradepage?.Close();
        _levelselectionpage?.Close();
        _storepage?.Close();
        _selectmultilevel?.Close();
    }

    public void ShowSelectPic()
    {
        HideAll();
        _selectProfile?.Open();
    }

    public void ShowMenu()
    {
        HideAll();
        _menu?.Open();
    }

    public void ShowUpgrade()
    {
        HideAll();
        _upgradepage?.Open();
    }

    public void Levelselection()
    {
        HideAll();
        _levelselectionpage?.Open();
    }

    public void ShowMultiLevel() => _selectmultilevel?.Open();

    public void ShowStorePage() => _storepage?.Open();
}
