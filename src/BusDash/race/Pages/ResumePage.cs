using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit;
using BusDash.Kit.Pages;

namespace BusDash.Race.Pages;

/// <summary>The last chance after the time ran out or the bus was wrecked: a draining countdown, then the fail page.</summary>
public sealed class ResumePage : GamePage, IResumeOffer
{
    public const string TimeUpTitle = "TIME UP !";
    public const string RepairTitle = "REPAIR VEHICLE NOW !";

    [ThreadStatic]
    public static ResumePage? Obj;

    public float resumeTimer = 60;
    public float fillamount = 100;
    public Image? FillImage;
    public Label? Tittle;
    public GameObject? ResumeNowBtn;
    public GameObject? WatchVideoBtn;

    protected override void Awake() => Obj = this;

    /// <summary>Opens the last chance; asked again while it shows (the time ran out and the bus was wrecked too), it keeps its one countdown.</summary>
    public override void Open()
    {
        bool showing = IsOpen;
        base.Open();
        Engine.Clock.TimeScale = 1;
        UIManager.Obj?.Pause(RacePause.LastChance);
        if (Tittle is not null)
            Tittle.Text = LevelFailPage.isTimeUP ? TimeUpTitle : RepairTitle;
        if (showing)
            return;
        InvokeRepeating(nameof(StartCountDown), 0, 0.01f);
        AdManager.instance?.RunActions(AdManager.PageType.PreLF, SceneHandover.CurrentLevel, 0);
    }

    public void StartCountDown()
    {
        fillamount -= 0.12f;
        if (fillamount > 0)
        {
            if (FillImage is not null)
                FillImage.FillAmount = fillamount / 100f;
            return;
        }
        CloseBtn();
    }

    public void CloseBtn()
    {
        Close();
        UIManager.Obj?.ShowLevelFail();
    }

    /// <summary>Closing ends the countdown, whichever way the page closes (resumed by a video or a reward, or given up).</summary>
    public override void Close()
    {
        CancelInvoke(nameof(StartCountDown));
        base.Close();
        Engine.Clock.TimeScale = 1;
        UIManager.Obj?.Unpause(RacePause.LastChance);
    }

    /// <summary>Asks for a video; its first answer resumes the race or gives it up, if the page still shows by then. Later answers change nothing.</summary>
    public void WatchVideo()
    {
        bool answered = false;
        AdManager.instance?.ShowRewardVideoWithCallback(rewarded =>
        {
            if (answered || !IsOpen)
                return;
            answered = true;
            if (rewarded)
                ResumeNow();
            else
                CloseBtn();
        });
    }

    public void ResumeNow()
    {
        if (UIManager.GameTimer <= 0)
        {
            UIManager.GameTimer = resumeTimer;
            LevelFailPage.isTimeUP = false;
        }
        if (IngameManager.Obj is { DamageAmount: <= 0 } race)
        {
            race.DamageAmount = 100;
            race.CheckDamag(1f);
        }
        Close();
    }
}
