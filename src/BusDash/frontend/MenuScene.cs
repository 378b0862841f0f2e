using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Frontend.Pages;
using BusDash.Kit;
using BusDash.Kit.Pages;
using BusDash.Kit.Sound;
using BusDash.Kit.Ui;

namespace BusDash.Frontend;

/// <summary>
/// The menu scene: every page of the front-end over the painted city, the coin bar, the garage's
/// 3D stand, and the music. Pages start closed; the menu manager opens the first one.
/// </summary>
public static partial class MenuScene
{
    /// <summary>The balance's room between the coin and the store button, and a size at which the ten digits of a full purse fit in it.</summary>
    public const float CoinsTextWidth = 172, CoinsTextSize = 30;

    public static void Build(Scene scene)
    {
        CityBackdrop.Build(UiKit.Canvas(scene, "MenuBackdrop", -10).Transform, withBus: false);
        SoundManager sound = SceneSound.Build(scene);
        FullScreenToggle.Ensure(scene);
        Transform canvas = UiKit.Canvas(scene, "MenuCanvas", 10).Transform;
        var ui = new MenuUi(canvas, sound);

        MenuManager manager = scene.CreateObject("MenuManager").AddComponent<MenuManager>();
        manager.GameObject.AddComponent<MuteOnFocusLoss>();
        manager.GameObject.AddComponent<WorldStandsStill>();
        LoadingPage loading = BuildLoadingPage(UiKit.Canvas(scene, "LoadingCanvas", 40).Transform);
        Menu menu = BuildMainMenu(ui);
        SelectProfile profile = BuildProfilePage(ui);
        LevelSelectionPage levels = BuildLevelPage(ui);
        SelectMultiLevel modes = BuildRaceModePage(ui);
        UpgradePage garage = BuildGarage(ui, loading.GameObject);
        MultiPlayerPage lobby = BuildLobby(ui, loading.GameObject);
        scene.Services.Register<IBackKeyOwner>(lobby);
        Transform overlays = UiKit.Canvas(scene, "OverlayCanvas", 30).Transform;
        var overlayUi = new MenuUi(overlays, sound);
        StorePage store = StorePageBuilder.Build(overlays, sound, RewardedOffers.StoreFreeCoins);
        CoinsAddedPopUp.Build(UiKit.Canvas(scene, "RewardCanvas", 45).Transform);
        SettingPage settings = BuildSettingsPage(overlayUi);
        BuildCoinBar(UiKit.Canvas(scene, "TopBarCanvas", 20).Transform, sound, manager);

        manager._menu = menu;
        manager._selectProfile = profile;
        manager._levelselectionpage = levels;
        manager._upgradepage = garage;
        manager._storepage = store;
        manager._selectmultilevel = modes;
        (menu._levelselectionpage, menu._upgradepage, menu._storepage, menu._settingpage) = (levels, garage, store, settings);
        (profile._menu, profile._levelselection) = (menu, levels);
        (levels._upgradepage, levels._menu, levels._storepage) = (garage, menu, store);
        (garage._levelselection, garage._menu, garage._storepage, garage._multiplayerpage) = (levels, menu, store, lobby);

        foreach (GamePage page in new GamePage[] { menu, profile, levels, modes, garage, lobby, store, settings, loading })
            page.GameObject.SetActive(false);
    }

    private static LoadingPage BuildLoadingPage(Transform canvas)
    {
        GameObject go = UiKit.Group(canvas, "LoadingPage");
        LoadingPage page = go.AddComponent<LoadingPage>();
        UiKit.Box(go.Transform, "Cover", Vector2.Zero, UiKit.FullScreen, new Color(18, 40, 78, 240), catchesPointer: true);
        UiKit.Text(go.Transform, "Caption", "LOADING...", new Vector2(0, 20), new Vector2(700, 100), 64, Color.White, shadow: true);
        UiKit.Text(go.Transform, "Hint", "Buckle up, the city is waking up", new Vector2(0, -60), new Vector2(900, 60), 30, Palette.Glass);
        return page;
    }

    /// <summary>The balance beside a coin and a button to the store; wide enough for the ten digits of a full purse.</summary>
    private static void BuildCoinBar(Transform canvas, SoundManager sound, MenuManager manager)
    {
        Image bar = UiKit.Box(canvas, "CoinBar", new Vector2(-190, -56), new Vector2(320, 76), new Color(20, 22, 34, 210), 38);
        bar.GameObject.GetComponent<UiRect>()!.Anchor = new Vector2(0.5f, 0.5f);
        UiKit.Coin(bar.Transform, "CoinIcon", new Vector2(-118, 0), 56);
        Label coins = UiKit.Text(bar.Transform, "CoinsText", "0", new Vector2(4, 0), new Vector2(CoinsTextWidth, 70), CoinsTextSize, Color.White, TextAlign.Left);
        coins.GameObject.AddComponent<UpdateCoins>();
        Button add = UiKit.Button(bar.Transform, "AddCoinsBtn", "+", new Vector2(122, 0), new Vector2(60, 60), Palette.Confirm, manager.ShowStorePage, 44);
        add.AddListener(sound.ButtonSound);
    }

    /// <summary>The canvas a group of pages is built on and the click sound their buttons share.</summary>
    private sealed record MenuUi(Transform Canvas, SoundManager Sound)
    {
        public Button Button(Transform parent, string name, string caption, Vector2 position, Vector2 size, Color color, Action onClick, float fontSize = 34)
        {
            Button button = UiKit.Button(parent, name, caption, position, size, color, onClick, fontSize);
            button.AddListener(Sound.ButtonSound);
            return button;
        }

        /// <summary>A page root covering the window, with a title ribbon at the top.</summary>
        /// <param name="overPages">the page opens over other pages: it paints the city again over them and takes every click meant for them</param>
        public GameObject Page(string name, string title, bool overPages = false)
        {
            GameObject page = UiKit.Group(Canvas, name);
            if (overPages)
            {
                CityBackdrop.Build(page.Transform, withBus: false);
                UiKit.Box(page.Transform, "Cover", Vector2.Zero, UiKit.FullScreen, Color.Clear, catchesPointer: true);
            }
            if (title.Length > 0)
            {
                Image ribbon = UiKit.Box(page.Transform, "TitleRibbon", new Vector2(0, 300), new Vector2(560, 84), Palette.Primary, 28);
                (ribbon.OutlineColor, ribbon.OutlineWidth) = (Palette.Ink, 4);
                UiKit.Text(ribbon.Transform, "Title", title, new Vector2(0, 2), new Vector2(560, 84), 44, Color.White, shadow: true);
            }
            return page;
        }
    }
}
