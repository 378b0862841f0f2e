/*
 * Awake resets the flags left by the last race, builds the level and then looks up markers by
 * name; Start puts the bus and the rival on theirs. From there the two modes part. A single-player
 * race pauses for the shield offer, which ends by timeout or by the video's answer, while a
 * multiplayer race goes through HideHelp and a five-second countdown to HideCountDown, which wakes
 * the rival. Timed steps are scheduled and cancelled by method name, so both sides must use the
 * same nameof. The static fields outlive the scene and are set afresh as a race starts.
 */
using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;
using BusDash.Engine.Vehicles;
using BusDash.Framework;
using BusDash.Kit;
using BusDash.Race.Pages;
using BusDash.Race.Traffic;

namespace BusDash.Race;

/// <summary>
/// Sets one race up and owns its shared state: the level, the player's bus and the rival, the sky,
/// the pre-race sequence (shield offer or countdown), the bus's condition, the shield boost, traffic
/// seeding, and the ways out of the scene.
/// </summary>
public sealed class IngameManager : Component
{
    public const float ShieldForce = 100000f;

    /// <summary>How long the shield pushes the bus once switched on.</summary>
    public const float ShieldSeconds = 5f;

    /// <summary>
    /// Each thread has its own copy, so this is null on a thread where no Awake has run. A new
    /// race's manager overwrites it.
    /// </summary>
    [ThreadStatic]
    public static IngameManager? Obj;

    /// <summary>
    /// Static, so it outlives the scene: without the reset in Awake, a race left during a boost
    /// would start the next one shielded.
    /// </summary>
    [ThreadStatic]
    public static bool isShieldActivated;

    /// <summary>
    /// The next entry of AllAiTraffic to copy as a start car. Being static it must be zeroed in
    /// Start; GenarateStartTraffic also wraps it to 0 at the end of the list.
    /// </summary>
    [ThreadStatic]
    public static int StartTrafficIndex;

    /// <summary>
    /// Templates indexed by SceneHandover.CurrentBusNo. When that number is past the end, Start
    /// makes no bus and _player stays as it was, which is why its users test for null.
    /// </summary>
    public Transform[] ALLBUSES = [];
    public Transform[] ALLAIBUSES = [];
    public Transform[] AllAiTraffic = [];
    /// <summary>
    /// Slot 0 takes the multiplayer rival; in single player Start leaves it alone, so HideCountDown
    /// checks it before use.
    /// </summary>
    public Transform?[] _ai = new Transform?[3];

    /// <summary>The level environments by level number − 1; each builds its level from its data file.</summary>
    public Func<Scene, GameObject?>[] AllLevels = [];
    public Transform? _player;
    public float PlayerSpeed;
    public Action<Sky>[] SkyBox = [];
    public Sky? SceneSky;
    public GameObject? CountDown;
    public GameObject? Help;
    public GameObject? pauseBtn;
    public GameObject? BackBtn;
    public GameObject? ShieldPopup;
    public GameObject? BoosterBtn;
    public GameObject? BoosterEffect;
    public GameObject? Controlls;
    public Image? DamageBar;
    public Image? FullNitroImage;
    /// <summary>
    /// Starts at 100; CheckDamag treats 0 or less as a wrecked bus.
    /// </summary>
    public float DamageAmount = 100;
    public GameObject? EndTrafficPosi;
    public GameObject? StartTrafficPosi;
    public GameObject? _level;
    public Label? NitroCountDownTxt;
    /// <summary>
    /// Percentage of the shield offer's time still left, taken down by StartCountDown.
    /// ShowShieldPage does not refill it.
    /// </summary>
    public float fillamount = 100;
    /// <summary>
    /// Set when the first level's help has been shown, so closing the offer a second time, as
    /// ActivatedShield does, won't bring the help back.
    /// </summary>
    public bool isOnce;
    /// <summary>
    /// The waypoint for the next start car. It advances by 5 a car, which spaces the cars along the
    /// lane.
    /// </summary>
    public int PoisIndex;
    public int MaxTraffic;
    public int EndTrafficIndex;
    public int EndSpeed = 80;
    public WaypointContainer? waypointsContainer;
    public GameObject? GameFinish;

    /// <summary>The player paid a stake for this multiplayer race, which quitting loses; a race started by the fee-free button or a retry has none.</summary>
    public bool StakePaid;

    /// <summary>The level's track that start traffic is laid along: the lane that runs with the route.</summary>
    public const string StartTrafficLane = "AI_START_WAYPOINT";

    /// <summary>A multiplayer race is run on one of the first this many levels, drawn at random.</summary>
    public const int MultiplayerLevels = 5;

    protected override void Awake()
    {
        // Set before the level is built, so that code run by the build can already reach the
        // manager.
        Obj = this;
        (LevelCompletePage.IsAiFirst, SceneHandover.IsFromLevelCom, LevelCompletePage.IsPlayerFirst, LevelFailPage.isTimeUP) = (false, false, false, false);
        isShieldActivated = false;
        BoosterEffect?.SetActive(false);
        BoosterBtn?.SetActive(false);
        if (SceneHandover.isSinglePlayer)
        {
            BackBtn?.SetActive(false);
            pauseBtn?.SetActive(true);
            _level = BuildLevel(SceneHandover.CurrentLevel);
        }
        else
        {
            pauseBtn?.SetActive(false);
            BackBtn?.SetActive(true);
            (StakePaid, SceneHandover.StakePaid) = (SceneHandover.StakePaid, false);
            // The controls stay hidden until HideCountDown, so the player can't use them during
            // the countdown.
            Controlls?.SetActive(false);
            DamageBar?.Transform.Parent?.GameObject.SetActive(false);
            // The upper bound is exclusive, hence the + 1: levels 1 to 5. The draw is written back
            // to SceneHandover because Start picks the sky from it; a multiplayer retry runs Awake
            // again and draws anew.
            SceneHandover.CurrentLevel = Engine.Random.Range(1, MultiplayerLevels + 1);
            Engine.Log.Info($"------- multiplayer race on level {SceneHandover.CurrentLevel}, drawn at random");
            _level = BuildLevel(SceneHandover.CurrentLevel);
        }
        CountDown?.SetActive(false);
        // These lookups must follow BuildLevel, since the track and the traffic markers come with
        // the level. A container that is already assigned is kept.
        waypointsContainer ??= Engine.Find(StartTrafficLane)?.GetComponent<WaypointContainer>();
        EndTrafficPosi = Engine.Find("AI_TRAFFIC_END");
        StartTrafficPosi = Engine.Find("AI_Traffic");
    }

    protected override void Start()
    {
        (EndTrafficIndex, DamageAmount, StartTrafficIndex) = (0, 100, 0);
        if (Engine.Find("Player_posi") is GameObject start && SceneHandover.CurrentBusNo < ALLBUSES.Length)
        {
            // The start marker is a visible mesh in the level; only its position is wanted, so its
            // renderer is switched off.
            if (start.GetComponent<MeshRenderer>() is MeshRenderer marker)
                marker.Enabled = false;
            GameObject bus = Engine.Instantiate(ALLBUSES[SceneHandover.CurrentBusNo].GameObject);
            bus.SetActive(true);
            bus.Transform.Position = start.Transform.Position;
            _player = bus.Transform;
            // PlayerSpeed has to be read before the rival is made, because the rival's top speed
            // is copied from it.
            if (bus.GetComponent<VehicleController>() is VehicleController controller)
                PlayerSpeed = controller.maxspeed;
        }
        if (!SceneHandover.isSinglePlayer && Engine.Find("AI_Posi_1") is GameObject rivalStart && ALLAIBUSES.Length > 0)
        {
            GameObject rival = Engine.Instantiate(ALLAIBUSES[Engine.Random.Range(0, ALLAIBUSES.Length)].GameObject);
            rival.SetActive(true);
            rival.Transform.Position = rivalStart.Transform.Position;
            _ai[0] = rival.Transform;
            if (rival.GetComponent<AIDriver>() is AIDriver driver)
            {
                driver.maxSpeed = PlayerSpeed;
                // The rival waits at its start until HideCountDown enables its driver.
                driver.Enabled = false;
            }
            if (rival.Transform.Find("MyPosi")?.GameObject.GetComponent<Label>() is Label label)
                label.Text = "";
            if (rivalStart.GetComponent<MeshRenderer>() is MeshRenderer marker)
                marker.Enabled = false;
        }
        // Levels cycle through three skies: 1, 4 and 7 give group 0, level 2 gives 1, level 3
        // gives 2. Level 0 would give -1, which the range test below rejects before the array is
        // indexed. Levels above 15 leave the sky as it is.
        int group = (SceneHandover.CurrentLevel - 1) % 3;
        if (SceneHandover.CurrentLevel is >= 1 and <= 15 && group < SkyBox.Length && SceneSky is not null)
            SkyBox[group](SceneSky);
        if (SceneHandover.isSinglePlayer)
            ShowShieldPage();
        else
            HideHelp();
        // A finish object that is already assigned wins over the one found by tag.
        if (GameFinish is null && Engine.FindWithTag("Finish") is GameObject finish)
            GameFinish = finish;
        AdManager.instance?.RunActions(AdManager.PageType.InGame, SceneHandover.CurrentLevel, 0);
    }

    public void ShowShieldPage()
    {
        UIManager.Obj?.Pause(RacePause.ShieldOffer);
        ShieldPopup?.SetActive(true);
        // The timer calls StartCountDown until HideShiedPoup cancels it by the same name.
        InvokeRepeating(nameof(StartCountDown), 0, 0.01f);
    }

    /// <summary>
    /// One tick of the offer. Each takes 0.25 off 100, so the 400th reaches 0 and closes the offer,
    /// nominally after 4 seconds at 0.01 s a tick. The text scales the same value to 5: at 60 left
    /// it shows 3.
    /// </summary>
    public void StartCountDown()
    {
        fillamount -= 0.25f;
        if (fillamount > 0)
        {
            if (FullNitroImage is not null)
                FullNitroImage.FillAmount = fillamount / 100f;
            if (NitroCountDownTxt is not null)
                NitroCountDownTxt.Text = ((int)MathF.Round(fillamount / 100f * 5)).ToString(CultureInfo.InvariantCulture);
            return;
        }
        HideShiedPoup();
    }

    /// <summary>
    /// The common end of the offer, reached from the timeout, the video's answer and
    /// ActivatedShield, so it has to bear being called more than once. Cancelling the timer keeps a
    /// late tick from closing the offer again.
    /// </summary>
    public void HideShiedPoup()
    {
        UIManager.Obj?.Unpause(RacePause.ShieldOffer);
        ShieldPopup?.SetActive(false);
        CancelInvoke(nameof(StartCountDown));
        if (SceneHandover.CurrentLevel == 1 && SceneHandover.isSinglePlayer && !isOnce)
        {
            isOnce = true;
            Help?.SetActive(true);
            Invoke(nameof(HideHelp), 5);
        }
    }

    /// <summary>The shield offer's video: watched, it brings the boost button; either way the offer closes. Only a video's first answer counts.</summary>
    public void StartWithShield()
    {
        bool answered = false;
        // With no AdManager nothing happens here, and the running countdown closes the offer
        // instead.
        AdManager.instance?.ShowRewardVideoWithCallback(rewarded =>
        {
            if (answered)
                return;
            answered = true;
            if (rewarded)
                BoosterBtn?.SetActive(true);
            HideShiedPoup();
        });
    }

    /// <summary>
    /// Hiding the button makes the boost a single use for each reward. The flag and the effects
    /// stay on until DeActivateShield runs, ShieldSeconds later.
    /// </summary>
    public void ActivatedShield()
    {
        HideShiedPoup();
        isShieldActivated = true;
        BoosterBtn?.SetActive(false);
        BoosterEffect?.SetActive(true);
        _player?.GameObject.GetComponent<CheckTrigger>()?.ShowShieldEffect();
        Invoke(nameof(DeActivateShield), ShieldSeconds);
    }

    /// <summary>Ends the boost only: the offer's pause ended with the offer, and a page that paused the race since keeps it paused.</summary>
    public void DeActivateShield()
    {
        isShieldActivated = false;
        BoosterEffect?.SetActive(false);
        _player?.GameObject.GetComponent<CheckTrigger>()?.HideShieldEffect();
    }

    /// <summary>
    /// Ends the first level's help in single player. In multiplayer Start calls it directly, as the
    /// step that opens the countdown.
    /// </summary>
    public void HideHelp()
    {
        Help?.SetActive(false);
        if (SceneHandover.isSinglePlayer)
            return;
        CountDown?.SetActive(true);
        Invoke(nameof(HideCountDown), 5);
    }

    public void HideCountDown()
    {
        Controlls?.SetActive(true);
        CountDown?.SetActive(false);
        if (!SceneHandover.isSinglePlayer && _ai[0]?.GameObject.GetComponent<AIDriver>() is AIDriver driver)
            driver.Enabled = true;
    }

    /// <summary>
    /// Amount only sets the bar; the test reads DamageAmount, so the caller must lower that field
    /// first. The resume page is not shown once the race is already won or lost.
    /// </summary>
    public void CheckDamag(float Amount)
    {
        if (DamageBar is not null)
            DamageBar.FillAmount = Amount;
        if (DamageAmount <= 0 && UIManager.Obj is { IsLevelFail: false, IsLevelComplete: false } hud)
            hud.ShowResumePage();
    }

    /// <summary>
    /// Places at most one car a call and cancels its own repeating timer when 30 cars are out or
    /// the lane is used up. With 60 waypoints the cars stand at 0, 5, 10 and on to 55, which makes
    /// 12.
    /// </summary>
    public void GenarateStartTraffic()
    {
        waypointsContainer ??= Engine.FindComponent<WaypointContainer>();
        int count = waypointsContainer?.waypoints.Count ?? 0;
        if (MaxTraffic < 30 && StartTrafficIndex < count && PoisIndex < count)
        {
            // Running off the list costs one call without a car: with 4 templates, calls 1 to 4
            // place them, call 5 resets the index and call 6 starts again with the first.
            if (StartTrafficIndex >= AllAiTraffic.Length || StartTrafficPosi is null)
            {
                StartTrafficIndex = 0;
                return;
            }
            GameObject car = Engine.Instantiate(AllAiTraffic[StartTrafficIndex].GameObject);
            car.SetActive(true);
            // The container can't be null here, since a null one gives a count of 0 and fails the
            // test above.
            Transform waypoint = waypointsContainer!.waypoints[PoisIndex];
            car.Transform.Position = waypoint.Position;
            car.Transform.LocalEulerAngles = waypoint.LocalEulerAngles;
            StartTrafficIndex++;
            PoisIndex += 5;
            MaxTraffic++;
            return;
        }
        CancelInvoke(nameof(GenarateStartTraffic));
    }

    /// <summary>
    /// Adds one car a call at the end marker, up to three, from the first three templates. Where a
    /// car has an AIDriver, its top speed is 80, 70 or 60 in turn, as EndSpeed drops by 10 a car.
    /// </summary>
    public void GenarateEndTraffic()
    {
        if (EndTrafficIndex >= 3)
        {
            CancelInvoke(nameof(GenarateEndTraffic));
            return;
        }
        if (EndTrafficPosi is null || EndTrafficIndex >= AllAiTraffic.Length)
            return;
        GameObject car = Engine.Instantiate(AllAiTraffic[EndTrafficIndex].GameObject);
        // The copy is set up before it is activated, so the searches must include inactive
        // children.
        if (car.GetComponentInChildren<SpeedController>(includeInactive: true) is SpeedController speeds)
            speeds.Enabled = false;
        if (car.GetComponentInChildren<MovingAICar>(includeInactive: true) is MovingAICar oncoming)
            (oncoming.EndWay, oncoming.Istwoway) = (true, true);
        if (car.GetComponentInChildren<AIDriver>(includeInactive: true) is AIDriver driver)
            driver.maxSpeed = EndSpeed;
        EndSpeed -= 10;
        car.SetActive(true);
        car.Transform.Position = EndTrafficPosi.Transform.Position;
        car.Transform.LocalEulerAngles = EndTrafficPosi.Transform.LocalEulerAngles;
        EndTrafficIndex++;
    }

    /// <summary>
    /// Reloading the scene runs Awake and Start again; in single player CurrentLevel is unchanged,
    /// so the same level returns.
    /// </summary>
    public void Retry() => Engine.Scenes.LoadScene(GameScenes.Game);

    public void Home() => Engine.Scenes.LoadScene(GameScenes.Menu);

    /// <summary>
    /// Level numbers count from 1, so level 1 is AllLevels[0]. A number outside the list is logged
    /// and gives null, and the race scene goes on without a level.
    /// </summary>
    private GameObject? BuildLevel(int level)
    {
        if (level < 1 || level > AllLevels.Length)
        {
            Engine.Log.Error($"Level {level} is not in this build.");
            return null;
        }
        GameObject? built = AllLevels[level - 1](GameObject.Scene);
        built?.SetActive(true);
        return built;
    }
}
