/*
 * Runs the garage page around CurrentIndex: the model shown, the price tag and the stat bars are
 * all worked out from it and from the unlock strings saved in GameRun.Prefs. The arrows change the
 * index and slide the new bus in, with isclicked holding off further arrow clicks meanwhile.
 * SelectBus drives an unlocked bus or tries to buy a locked one, and a purchase or a share ends in
 * ShowCurrentBus, which refreshes the page. The same index reads AllBuses, BusesPosi and the
 * StoreManager tables, so these must keep one order.
 */
using System.Globalization;
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Settings;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit;
using BusDash.Kit.Pages;
using BusDash.Kit.Sound;
using BusDash.State;

namespace BusDash.Frontend.Pages;

/// <summary>The garage: a carousel of twelve buses with stat bars, prices and the choice of the bus to race.</summary>
public sealed class UpgradePage : GamePage
{
    public const int BusCount = 12;
    public const float SlideSeconds = 0.5f;
    public static readonly Vector3 ShowRotation = new(0, -142.918f, 0);

    /// <summary>Fill of the four stat bars by bus index; buses 7 and up keep the bars as they were.</summary>
    public static readonly float[][] StatBars =
    [
        [0.4f, 0.5f, 0.8f, 0.3f],
        [0.3f, 0.6f, 0.4f, 0.7f],
        [0.4f, 0.7f, 0.4f, 0.6f],
        [0.6f, 0.4f, 0.7f, 0.85f],
        [0.4f, 0.7f, 0.5f, 0.7f],
        [0.7f, 0.6f, 0.3f, 0.8f],
        [0.5f, 0.8f, 0.5f, 0.6f],
    ];

    [ThreadStatic]
    public static UpgradePage? Obj;

    public LevelSelectionPage? _levelselection;
    public Menu? _menu;
    public GameObject[] AllBuses = [];
    public GameObject? LoadingPage;
    public GameObject? Share;
    public GameObject? CoinImg;
    public GameObject? NextBtn;
    public GameObject? PrevBtn;
    public StorePage? _storepage;
    public MultiPlayerPage? _multiplayerpage;
    /// <summary>
    /// Defaults for a player with nothing saved: index 0 is unlocked and the other eleven are
    /// locked. AssignLocks overwrites an entry when its key is already in the preferences.
    /// </summary>
    public string[] BusUnlock = [SavedKeys.BusUnlocked, .. Enumerable.Repeat(SavedKeys.BusLocked, BusCount - 1)];
    public Image[] BusDetails = [];
    public Label? PlayText;
    public Vector3[] BusesPosi = new Vector3[BusCount];
    public int UnlockCount;
    public int CurrentIndex;
    /// <summary>
    /// True while a bus slides in; NextClick and PrevClick then return before touching the index,
    /// and EnableClick clears it.
    /// </summary>
    public bool isclicked;

    protected override void Awake()
    {
        Obj = this;
        for (int i = 0; i < AllBuses.Length && i < BusesPosi.Length; i++)
            BusesPosi[i] = AllBuses[i].Transform.Position;
        LoadingPage?.SetActive(false);
    }

    protected override void Start() => Share?.SetActive(false);

    public override void Open()
    {
        base.Open();
        // The index is kept from the last visit, so the left arrow is hidden only if that visit
        // ended on the first bus.
        if (CurrentIndex < 1)
            PrevBtn?.SetActive(false);
        isclicked = false;
        CurrentBus?.SetActive(true);
        AssignLocks();
        ChangeBusDetais();
        SoundManager.staticscript_soundMgr?.LevelSelectionPage();
        AdManager.instance?.RunActions(AdManager.PageType.Upgrade, SceneHandover.CurrentLevel, 0);
    }

    public void NextClick()
    {
        if (isclicked)
            return;
        CurrentIndex++;
        // With twelve buses, a click at index 10 gives 11, the last one, so the right arrow goes;
        // the clamp keeps the index in range even if a click comes at the end.
        if (CurrentIndex >= AllBuses.Length - 1)
        {
            CurrentIndex = AllBuses.Length - 1;
            NextBtn?.SetActive(false);
        }
        PrevBtn?.SetActive(true);
        Slide(-1f);
    }

    public void PrevClick()
    {
        if (isclicked)
            return;
        CurrentIndex--;
        if (CurrentIndex < 1)
        {
            CurrentIndex = 0;
            PrevBtn?.SetActive(false);
        }
        NextBtn?.SetActive(true);
        Slide(1f);
    }

    public void EnableClick() => isclicked = false;

    public void ShowCurrentBus()
    {
        foreach (GameObject bus in AllBuses)
            bus.SetActive(false);
        if (CurrentBus is GameObject current)
        {
            // A slide still running would go on moving the bus after the next line puts it back,
            // so it is cancelled first.
            Engine.Tweens.Cancel(current);
            current.Transform.Position = BusesPosi[CurrentIndex];
            current.Transform.LocalEulerAngles = ShowRotation;
            current.SetActive(true);
        }
        AssignLocks();
        ChangeBusDetais();
    }

    /// <summary>
    /// Brings BusUnlock in line with the preferences, recounts the unlocked buses from zero, then
    /// sets the price tag for the bus on show.
    /// </summary>
    public void AssignLocks()
    {
        UnlockCount = 0;
        SettingsStore prefs = GameRun.Prefs;
        for (int i = 0; i < BusCount; i++)
        {
            string key = StoreManager.BikeUnlock[i];
            if (prefs.HasKey(key))
                BusUnlock[i] = prefs.GetString(key);
            else
                prefs.SetString(key, BusUnlock[i]);
            if (BusUnlock[i] == SavedKeys.BusUnlocked)
                UnlockCount++;
        }
        string current = prefs.GetString(StoreManager.BikeUnlock[CurrentIndex]);
        // The tag is found as the parent of PlayText, so hiding it hides the text too; moving the
        // label elsewhere would hide the wrong object.
        GameObject? priceTag = PlayText?.Transform.Parent?.GameObject;
        if (current == SavedKeys.BusUnlocked)
        {
            Share?.SetActive(false);
            if (PlayText is not null)
                PlayText.Text = "PLAY";
            priceTag?.SetActive(false);
            CoinImg?.SetActive(false);
        }
        else
        {
            // Anything but "Unlock" is a bus still to buy, as choosing it treats it: its price shows.
            Share?.SetActive(false);
            priceTag?.SetActive(true);
            CoinImg?.SetActive(true);
            if (PlayText is not null)
                PlayText.Text = StoreManager.BikeCost[CurrentIndex].ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ChangeBusDetais()
    {
        // StatBars has seven rows, so index 6 is the last one drawn from it.
        if (CurrentIndex >= StatBars.Length)
            return;
        for (int i = 0; i < BusDetails.Length && i < 4; i++)
            BusDetails[i].FillAmount = StatBars[CurrentIndex][i];
    }

    public void SelectBus()
    {
        string key = StoreManager.BikeUnlock[CurrentIndex];
        if (GameRun.Prefs.GetString(key) == SavedKeys.BusUnlocked)
        {
            // The choice is stored before the scene load or the multiplayer page starts, so it is
            // already set for whatever comes next.
            SceneHandover.CurrentBusNo = CurrentIndex;
            if (SceneHandover.isSinglePlayer)
            {
                LoadingPage?.SetActive(true);
                Engine.Scenes.LoadScene(GameScenes.Game);
            }
            else
            {
                _multiplayerpage?.Open();
            }
            Close();
            return;
        }
        // A false result leaves the bus locked and the page as it was. After a purchase the page
        // stays open, and a second press takes the unlocked branch above.
        if (!StoreManager.CHECK_AND_DEDUCTCOINS(StoreManager.BikeCost[CurrentIndex]))
            return;
        GameRun.Prefs.SetString(key, SavedKeys.BusUnlocked);
        ShowCurrentBus();
    }

    public void ShareToUnlock()
    {
        Invoke(nameof(UnlockBus), 3f);
        AdManager.instance?.FacebookShare(0);
    }

    public void UnlockBus()
    {
        GameRun.Prefs.SetString(StoreManager.BikeUnlock[CurrentIndex], SavedKeys.BusUnlocked);
        ShowCurrentBus();
    }

    public void OpenLevelselection()
    {
        if (SceneHandover.isSinglePlayer)
            _levelselection?.Open();
        else
            _menu?.Open();
        Close();
    }

    public void OpenStorePage() => _storepage?.Open();

    private GameObject? CurrentBus => CurrentIndex >= 0 && CurrentIndex < AllBuses.Length ? AllBuses[CurrentIndex] : null;

    private void Slide(float fromX)
    {
        isclicked = true;
        ShowCurrentBus();
        if (CurrentBus is GameObject bus)
        {
            Engine.Tweens.Cancel(bus);
            // Read only after ShowCurrentBus has restored the resting position; read earlier, it
            // could be a point halfway through a slide. The bus then starts at local x -1 for next
            // or 1 for previous and moves back here.
            Vector3 place = bus.Transform.LocalPosition;
            bus.Transform.LocalPosition = place with { X = fromX };
            Engine.Tweens.MoveLocal(bus, place, SlideSeconds);
        }
        // Uses the same duration as the movement, so the arrows respond again about when the bus
        // arrives.
        Invoke(nameof(EnableClick), SlideSeconds);
    }
}
