/*
 * Runs the lobby as a timed chain with no input from the player. Open fills in the player's side
 * and blanks the opponent's, ActivaterPlayer2 draws the opponent 3 s later, and StartRace follows
 * after another 1.5 s to show the loading page and load the game scene. Stake and prize are read
 * from SceneHandover, so they must be set before Open; the drawn name is written back there.
 */
using System.Globalization;
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Tweens;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit;
using BusDash.Kit.Pages;
using BusDash.Kit.Sound;
using BusDash.State;

namespace BusDash.Frontend.Pages;

/// <summary>
/// The multiplayer lobby: the player, a shuffled opponent, and the race starting by itself 4.5 s after opening.
/// There is no way back from it, so it keeps the back key while it shows: an exit question opened over
/// it would stand, unanswered, over the race it starts.
/// </summary>
public sealed class MultiPlayerPage : GamePage, IBackKeyOwner
{
    public const float RevealDelay = 3f;
    public const float StartDelay = 1.5f;
    public const float PictureStep = 200f;

    [ThreadStatic]
    public static MultiPlayerPage? Obj;

    /// <summary>The player's displayed rank.</summary>
    [ThreadStatic]
    public static int PlayerRankNo;

    public GameObject? LoadingPage;
    public GameObject? LetsRaceBtn;
    public GameObject? AllAiPics;
    public Label? PlayerRank;
    public Label? PlayerAmount;
    public Label? PlayerName;
    public Label? AiRank;
    public Label? AiAmount;
    public Label? AiName;
    public Label? TotalBetAmount;
    public string[] AiNames = ["Maya Brooks", "Leo Hart", "Nina", "Omar", "Priya", "Jonas", "Aiko", "Mateo", "Zara", "Felix"];
    public Image? PlayerPic;
    public Picture[] AllPics = [];

    public bool TakesBackKey => IsOpen;

    /// <summary>
    /// A thread-static field's initialiser would run on one thread only, so the value is set here
    /// for the calling thread; Open then works out the real rank.
    /// </summary>
    public static void ResetForLaunch() => PlayerRankNo = 15;

    protected override void Awake()
    {
        Obj = this;
        LetsRaceBtn?.SetActive(false);
    }

    public override void Open()
    {
        base.Open();
        PlayerRankNo = 15;
        LetsRaceBtn?.SetActive(false);
        SetText(PlayerName, GameRun.Prefs.GetString(SavedKeys.PlayerName).ToUpperInvariant());
        // The index was chosen against SelectProfile's own picture array, so it is checked against
        // this one; out of range, the picture already shown stays.
        if (PlayerPic is not null && SelectProfile.SelectPicNum >= 0 && SelectProfile.SelectPicNum < AllPics.Length)
            PlayerPic.Picture = AllPics[SelectProfile.SelectPicNum];
        // The rank falls towards 0 as levels open: with 15 levels and the fourth open it is 15 - 4
        // = 11. Progress goes past the last level once all are won, and the cap keeps the rank
        // from turning negative.
        PlayerRankNo = LevelProgress.LevelCount - Math.Min(LevelProgress.Highest(SavedKeys.LevelsUnlock), LevelProgress.LevelCount);
        SetText(PlayerRank, Number(PlayerRankNo));
        SetText(AiName, "");
        SetText(AiRank, "");
        SetText(PlayerAmount, Number(SceneHandover.BetAmount));
        SetText(AiAmount, Number(SceneHandover.BetAmount));
        SetText(TotalBetAmount, Number(SceneHandover.Prize));
        if (AllAiPics?.GetComponent<Animator>() is Animator shuffle)
        {
            // ActivaterPlayer2 leaves the animator disabled, so a later Open has to enable it
            // again.
            shuffle.Enabled = false;
            shuffle.Enabled = true;
        }
        Invoke(nameof(ActivaterPlayer2), RevealDelay);
        SoundManager.staticscript_soundMgr?.MultiShuffleSound();
    }

    public void ActivaterPlayer2()
    {
        if (AllAiPics is GameObject strip)
        {
            // Stopped before the strip is placed, so that the animation does not move it off the
            // drawn picture.
            if (strip.GetComponent<Animator>() is Animator shuffle)
                shuffle.Enabled = false;
            strip.Transform.LocalPosition = Vector3.Zero;
            // The upper bound is exclusive, as the name draw below relies on, so k is 0 to 4; k =
            // 3 puts the strip at Y = 600.
            int k = Engine.Random.Range(0, 5);
            if (k > 0)
                strip.Transform.LocalPosition = strip.Transform.LocalPosition with { Y = k * PictureStep };
        }
        if (AiNames.Length > 0)
        {
            // Drawn separately from the picture, so any name can meet any face.
            SceneHandover.RivalName = AiNames[Engine.Random.Range(0, AiNames.Length)].ToUpperInvariant();
            SetText(AiName, SceneHandover.RivalName);
        }
        SetText(AiRank, Number(Engine.Random.Range(1, 15)));
        Invoke(nameof(StartRace), StartDelay);
    }

    public void StartRace()
    {
        LoadingPage?.SetActive(true);
        Engine.Scenes.LoadScene(GameScenes.Game);
        Close();
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
