using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.Settings;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit;
using BusDash.Kit.Pages;
using BusDash.Kit.Sound;
using BusDash.State;

namespace BusDash.Race.Pages;

/// <summary>The page of a finished race: the single-player score and coins, or the multiplayer win or loss.</summary>
public sealed class LevelCompletePage : GamePage
{
    [ThreadStatic]
    public static LevelCompletePage? Obj;

    /// <summary>
    /// Read by Open in a multiplayer race, so it has to be set before the page opens and on the
    /// same thread; while it is false the race counts as lost.
    /// </summary>
    [ThreadStatic]
    public static bool IsPlayerFirst;

    [ThreadStatic]
    public static bool IsAiFirst;

    public const string LevelCompleteTitle = "LEVEL COMPLETE";

    /// <summary>A multiplayer result is a win or a loss, told below the title, never a level completed.</summary>
    public const string RaceOverTitle = "RACE OVER";

    public Label? LevelScore_Txt;
    public Label? RaceReward_Txt;
    public Label? CoinsEarn_Txt;
    public Label? LevelPosition_Txt;

    /// <summary>Beside the place's number, so that it reads as a place ("1st", "2nd").</summary>
    public Label? PositionSuffix_Txt;

    /// <summary>The page's own title, on its ribbon.</summary>
    public Label? PageTitle;
    public Label? Tittle;
    public Label? RewardedCoinsText;
    public GameObject? Loading;
    public GameObject? Congrats;
    public GameObject? Strip1;
    public GameObject? Strip2;
    public GameObject? Strip3;
    public GameObject? position;
    public GameObject? DoubleCoinsBtn;

    /// <summary>The single-player win's stars and time.</summary>
    public RunRecordView? Record;

    /// <summary>The coins this race paid, which the double-coins video pays once more.</summary>
    public int EarnedCoins;

    /// <summary>The race's result has been shown and paid; the page pays once however often it is opened.</summary>
    private bool settled;

    protected override void Awake()
    {
        Obj = this;
        Loading?.SetActive(false);
    }

    protected override void Start() => SceneHandover.IsFromLevelCom = false;

    public override void Open()
    {
        if (settled)
            return;
        settled = true;
        base.Open();
        IngameManager? race = IngameManager.Obj;
        race?._player?.GameObject.SetActive(false);
        race?._ai[0]?.GameObject.SetActive(false);
        SettingsStore prefs = GameRun.Prefs;
        Set(PageTitle, SceneHandover.isSinglePlayer ? LevelCompleteTitle : RaceOverTitle);
        if (SceneHandover.isSinglePlayer)
        {
            position?.SetActive(false);
            Congrats?.SetActive(false);
            foreach (GameObject? strip in new[] { Strip1, Strip2, Strip3 })
                strip?.SetActive(true);
            int score = Engine.Random.Range(400, 1000);
            int reward = Engine.Random.Range(500, 750);
            int coins = EarnedCoins = Pay(Engine.Random.Range(500, 1000));
            Set(LevelScore_Txt, Number(score));
            Set(RaceReward_Txt, Number(reward));
            Set(CoinsEarn_Txt, Number(coins));
            SavedRanges.Add(SavedKeys.TotalScore, score + reward);
            int unlocked = LevelProgress.Highest(SavedKeys.LevelsUnlock);
            if (SceneHandover.CurrentLevel >= unlocked)
                SavedRanges.Add(SavedKeys.LevelsUnlock, 1);
            ShowRecord();
        }
        else
        {
            position?.SetActive(true);
            foreach (GameObject? hidden in new[] { Strip1, Strip2, Strip3, Congrats })
                hidden?.SetActive(false);
            Record?.Hide();
            if (IsPlayerFirst)
            {
                int prize = EarnedCoins = Pay(SceneHandover.Prize);
                Set(LevelPosition_Txt, "1");
                Set(PositionSuffix_Txt, "st");
                Set(Tittle, "RACE WIN");
                Set(RewardedCoinsText, "Rewarded " + Number(prize) + " Coins");
            }
            else
            {
                Set(LevelPosition_Txt, "2");
                Set(PositionSuffix_Txt, "nd");
                Set(Tittle, "RACE LOST");
                Set(RewardedCoinsText, "No Reward");
            }
        }
        DoubleCoinsBtn?.SetActive(EarnedCoins > 0);
        SoundManager.staticscript_soundMgr?.LevelWin();
        AdManager.instance?.RunActions(AdManager.PageType.LC, SceneHandover.CurrentLevel, prefs.GetInt(SavedKeys.TotalScore));
        AdManager.instance?.ShowLCMoreGames();
    }

    /// <summary>Rates the win and keeps it when it is the level's best.</summary>
    private void ShowRecord()
    {
        // Levels count from 1 and LevelTimer from 0, so level 1 reads entry 0; a level outside the
        // table gets no record.
        if (UIManager.Obj is not UIManager hud || SceneHandover.CurrentLevel < 1 || SceneHandover.CurrentLevel > hud.LevelTimer.Length)
            return;
        RunRecord run = RunRecord.Save(SceneHandover.CurrentLevel, hud.RaceSeconds, hud.LevelTimer[SceneHandover.CurrentLevel - 1]);
        Record?.Show(run);
    }

    public void Next()
    {
        Leave(GameScenes.Menu);
        SceneHandover.IsFromLevelCom = true;
    }

    public void Retry() => Leave(GameScenes.Game);

    public void Home() => Leave(GameScenes.Menu);

    public void ShowStorePage() => UIManager.Obj?.ShowStorePage();

    /// <summary>Double coins: a watched video pays what the race paid once more, and only once; the offer then goes.</summary>
    public void WatchVideo()
    {
        bool answered = false;
        AdManager.instance?.ShowRewardVideoWithCallback(rewarded =>
        {
            // The local flag drops repeated answers to one request, while the field drops a reward
            // from a second request made before the first was answered.
            if (answered || doubled)
                return;
            answered = true;
            if (!rewarded)
                return;
            // Set only for a rewarded answer, so an unrewarded video leaves the offer open for
            // another try.
            doubled = true;
            DoubleCoinsBtn?.SetActive(false);
            int extra = Pay(EarnedCoins);
            AdManager.instance?.ShowToast(Number(extra) + " Coins Added...");
        });
    }

    private bool doubled;

    public void ShareNow() => AdManager.instance?.FacebookShare(0);

    private void Leave(string scene)
    {
        Close();
        UIManager.Obj?.ShowLoadingPage();
        Engine.Scenes.LoadScene(scene);
        Loading?.SetActive(true);
        AdManager.instance?.HideLCMoreGames();
    }

    /// <summary>Adds coins to the balance and gives what it rose by: all of them, short of a full purse.</summary>
    private static int Pay(int coins)
    {
        long before = StoreManager.GET_COINS();
        StoreManager.ADDCOINS(coins);
        // With a balance of 900 that stops at 1000, paying 500 returns 100. Coins must not be
        // negative, because Math.Clamp throws when its upper bound is below its lower one.
        return (int)Math.Clamp(StoreManager.GET_COINS() - before, 0, coins);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Set(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
