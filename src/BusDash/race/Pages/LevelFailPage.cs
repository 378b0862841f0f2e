using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit;
using BusDash.Kit.Pages;
using BusDash.Kit.Sound;
using BusDash.State;

namespace BusDash.Race.Pages;

/// <summary>The page of a lost or abandoned race.</summary>
public sealed class LevelFailPage : GamePage
{
    [ThreadStatic]
    public static LevelFailPage? Obj;

    /// <summary>The race timer ran out.</summary>
    [ThreadStatic]
    public static bool isTimeUP;

    public const int VideoCoins = 1000;

    public GameObject? Loading;
    public Label? Tittle;

    /// <summary>The fail has been shown and reported; a second opening in the race changes nothing.</summary>
    private bool settled;

    protected override void Awake()
    {
        Obj = this;
        Loading?.SetActive(false);
    }

    public override void Open()
    {
        if (settled)
            return;
        settled = true;
        base.Open();
        if (Tittle is not null)
            Tittle.Text = SceneHandover.isSinglePlayer ? "LEVEL FAIL" : "QUIT THE RACE";
        IngameManager? race = IngameManager.Obj;
        race?._player?.GameObject.SetActive(false);
        race?._ai[0]?.GameObject.SetActive(false);
        SoundManager.staticscript_soundMgr?.LevelFail();
        AdManager.instance?.RunActions(AdManager.PageType.LF, SceneHandover.CurrentLevel, 0);
    }

    public void Next()
    {
        Close();
        UIManager.Obj?.ShowLoadingPage();
        SceneHandover.IsFromLevelCom = true;
        Loading?.SetActive(true);
        Engine.Scenes.LoadScene(GameScenes.Menu);
    }

    public void Home()
    {
        Close();
        UIManager.Obj?.ShowLoadingPage();
        Loading?.SetActive(true);
        Engine.Scenes.LoadScene(GameScenes.Menu);
    }

    public void ShowStorePage() => UIManager.Obj?.ShowStorePage();

    /// <summary>The video offer: 1000 coins and a toast when the video was watched, nothing otherwise; the first answer about a video is the only one heard.</summary>
    public void WatchVideo()
    {
        bool answered = false;
        AdManager.instance?.ShowRewardVideoWithCallback(rewarded =>
        {
            if (answered)
                return;
            answered = true;
            if (!rewarded)
                return;
            StoreManager.ADDCOINS(VideoCoins);
            AdManager.instance?.ShowToast("1000 Coins Added...");
        });
    }
}
