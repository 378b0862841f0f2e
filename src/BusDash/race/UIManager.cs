using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Engine.Vehicles;
using BusDash.Kit;
using BusDash.Kit.Pages;
using BusDash.Race.Pages;

namespace BusDash.Race;

/// <summary>The race's head-up display: the four race-state flags, the single-player timer, the steering toggle and the page entry points.</summary>
public sealed class UIManager : Component
{
    /// <summary>2: on-screen steering wheel; 0: left and right buttons. Lives for the whole run.</summary>
    [ThreadStatic]
    public static int SteerIndex;

    [ThreadStatic]
    public static UIManager? Obj;

    /// <summary>Remaining race time in seconds (single player).</summary>
    [ThreadStatic]
    public static float GameTimer;

    public LevelCompletePage? _levelComplete;
    public LevelFailPage? _levelfial;
    public PausePage? _pausepage;
    public StorePage? _storepage;
    public LoadingPage? _loadingpage;
    public ResumePage? _resumepage;
    public IngamQuitPage? _QuitPage;
    public bool IsLevelFail;
    public bool IsLevelComplete;

    /// <summary>The race stands: the shield offer, the pause page or the last-chance page holds it.</summary>
    public bool isGamePaused => pausedBy != RacePause.None;
    public bool isAiReached;
    public int min;
    public int sec;
    public Label? GameplayTimer;
    /// <summary>
    /// Seconds for each level, level 1 first: level 2 has 80. Start clamps the level to this array,
    /// so its length must cover every level that needs its own time.
    /// </summary>
    public float[] LevelTimer = [120, 80, 80, 120, 110, 100, 110, 120, 130, 180, 180, 180, 180, 180, 180];
    public Label? Steer;
    public string SteerImg = "WHEEL";
    public string ArrowIMg = "ARROWS";

    /// <summary>The on-screen controls whose scheme the toggle switches.</summary>
    public DrivingControls? MobileControls;

    /// <summary>Seconds the race timer has run in this race, extra time included.</summary>
    public float RaceSeconds;

    /// <summary>
    /// Starts at a value no running timer shows, so the first ShowTime writes the label.
    /// </summary>
    private int shownSeconds = -1;

    private RacePause pausedBy;

    private string?[] timerTexts = [];

    /// <summary>
    /// RunState finds this by name and calls it at launch, after clearing the thread-static fields;
    /// without it the steering would start at 0, the buttons.
    /// </summary>
    public static void ResetForLaunch() => SteerIndex = 2;

    protected override void Awake() => Obj = this;

    protected override void Start()
    {
        (IsLevelFail, IsLevelComplete, pausedBy, isAiReached) = (false, false, RacePause.None, false);
        int level = Math.Clamp(SceneHandover.CurrentLevel, 1, LevelTimer.Length);
        GameTimer = LevelTimer[level - 1];
        timerTexts = new string?[(int)MathF.Ceiling(GameTimer) + 1];
        for (int t = 0; t < timerTexts.Length; t++)
            TimerText(t);
        LevelFailPage.isTimeUP = false;
        GameplayTimer?.Transform.Parent?.GameObject.SetActive(SceneHandover.isSinglePlayer);
        ShowTime();
    }

    protected override void Update()
    {
        if (GameTimer <= 0 || !SceneHandover.isSinglePlayer || IsLevelFail || IsLevelComplete || isGamePaused || LevelFailPage.isTimeUP)
            return;
        GameTimer -= Engine.Clock.DeltaTime;
        RaceSeconds += Engine.Clock.DeltaTime;
        ShowTime();
        if (min == 0 && sec == 0)
        {
            LevelFailPage.isTimeUP = true;
            ShowResumePage();
        }
    }

    private void ShowTime()
    {
        int t = (int)MathF.Ceiling(GameTimer);
        if (t == shownSeconds)
            return;
        shownSeconds = t;
        (min, sec) = (t / 60, t % 60);
        if (GameplayTimer is not null)
            GameplayTimer.Text = TimerText(t);
    }

    /// <summary>"mm:ss" of <paramref name="seconds"/>, each made once per race, so the timer allocates nothing as it ticks.</summary>
    private string TimerText(int seconds)
    {
        seconds = Math.Max(0, seconds);
        // Needed when the timer is raised above the level's starting time; the texts already made
        // are kept.
        if (seconds >= timerTexts.Length)
            Array.Resize(ref timerTexts, seconds + 1);
        return timerTexts[seconds] ??= (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public void Pause(RacePause by) => pausedBy |= by;

    /// <summary>Ends the hold of <paramref name="by"/> alone: the race stays paused while another holder still holds it.</summary>
    public void Unpause(RacePause by) => pausedBy &= ~by;

    public void ShowResumePage()
    {
        Pause(RacePause.LastChance);
        Engine.Clock.TimeScale = 0;
        _resumepage?.Open();
    }

    /// <summary>
    /// The first result stands: a failed race cannot be completed, and ShowLevelFail refuses a
    /// completed one in the same way.
    /// </summary>
    public void ShowLevelComplete()
    {
        if (IsLevelFail)
            return;
        IsLevelComplete = true;
        _levelComplete?.Open();
    }

    public void ShowLevelFail()
    {
        if (IsLevelComplete)
            return;
        IsLevelFail = true;
        _levelfial?.Open();
    }

    public void ShowPausePage() => _pausepage?.Open();

    public void ShowStorePage() => _storepage?.Open();

    public void ShowLoadingPage() => _loadingpage?.Open();

    public void ShowQuitPage() => _QuitPage?.Open();

    /// <summary>
    /// The label names the scheme the next press will bring, not the current one: after switching
    /// to the buttons it reads WHEEL.
    /// </summary>
    public void ChangeSteer()
    {
        if (SteerIndex == 2)
        {
            SteerIndex = 0;
            if (Steer is not null)
                Steer.Text = SteerImg;
        }
        else if (SteerIndex == 0)
        {
            SteerIndex = 2;
            if (Steer is not null)
                Steer.Text = ArrowIMg;
        }
        if (MobileControls is not null)
            MobileControls.Scheme = SteerIndex == 0 ? SteeringScheme.Buttons : SteeringScheme.Wheel;
    }
}
