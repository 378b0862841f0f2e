using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit;
using BusDash.Kit.Pages;
using BusDash.Kit.Sound;
using BusDash.State;

namespace BusDash.Frontend.Pages;

/// <summary>
/// The level page: fifteen levels, five to a page, open up to the saved progress of the current mode.
/// Its arrows and the wheel turn the list a page at a time; a drag pulls it along and lets it glide to a page.
/// </summary>
public sealed class LevelSelectionPage : GamePage
{
    /// <summary>Where the level list stands to show each of its pages of five levels.</summary>
    public static readonly float[] PageOffsets = [0f, -1212f, -2400f];

    [ThreadStatic]
    public static LevelSelectionPage? Obj;

    public UpgradePage? _upgradepage;
    public GameObject? LevelsParent;
    public int totallevels;
    public int unlokedlevelcount;
    public Menu? _menu;
    public StorePage? _storepage;
    public GameObject? PrevPageBtn;
    public GameObject? NextPageBtn;
    public ScrollView? Scroller;

    /// <summary>A dot for each page of the list; the one on show is lit.</summary>
    public Image[] PageDots = [];

    /// <summary>The page of the list on show: the one with the highest open level when the page opens (the first once all are won), then as the player turns it.</summary>
    public int ShownPage { get; private set; }

    protected override void Awake()
    {
        Obj = this;
        if (!GameRun.Prefs.HasKey(SavedKeys.LevelsUnlock))
            GameRun.Prefs.SetInt(SavedKeys.LevelsUnlock, 1);
    }

    protected override void Start()
    {
        if (Scroller is not null)
            Scroller.StopChanged = ShowTurnedTo;
        AssignLocks();
    }

    public override void Open()
    {
        base.Open();
        AssignLocks();
        SoundManager.staticscript_soundMgr?.LevelSelectionPage();
        AdManager.instance?.RunActions(AdManager.PageType.LvlSelection, SceneHandover.CurrentLevel, 0);
    }

    public void AssignLocks()
    {
        if (LevelsParent is null)
            return;
        Transform levels = LevelsParent.Transform;
        totallevels = levels.ChildCount;
        string key = SceneHandover.isSinglePlayer ? SavedKeys.LevelsUnlock : SavedKeys.LevelsUnlockMultiplayer;
        int unlocked = LevelProgress.Highest(key);
        unlokedlevelcount = unlocked;
        for (int i = 0; i < totallevels; i++)
        {
            foreach (Transform child in levels.GetChild(i).Children)
            {
                if (child.GameObject.Name == "Text" && child.GameObject.GetComponent<Label>() is Label label)
                    label.Text = "LEVEL  " + (i + 1).ToString(CultureInfo.InvariantCulture);
                bool open = i < LevelProgress.Highest(key);
                if (child.GameObject.Name == "Level_Unlock")
                    child.GameObject.SetActive(open || SceneHandover.isSinglePlayer);
                else if (child.GameObject.Name == "Level_Lock")
                    child.GameObject.SetActive(!open);
            }
        }
        // With every level won there is no next level to show, and the list starts again from the first page.
        ShowPage(unlocked > LevelProgress.LevelCount ? 0 : (unlocked - 1) / 5);
        unlokedlevelcount = 0;
    }

    public void NextPage() => ShowPage(ShownPage + 1);

    public void PrevPage() => ShowPage(ShownPage - 1);

    private void ShowPage(int page)
    {
        ShowTurnedTo(Math.Clamp(page, 0, PageOffsets.Length - 1));
        if (Scroller is not null)
            Scroller.JumpTo(ShownPage);
        else if (LevelsParent is not null)
            LevelsParent.Transform.LocalPosition = LevelsParent.Transform.LocalPosition with { X = PageOffsets[ShownPage] };
    }

    /// <summary>The arrows and dots for the page the list stands at or glides to.</summary>
    private void ShowTurnedTo(int page)
    {
        ShownPage = page;
        PrevPageBtn?.SetActive(ShownPage > 0);
        NextPageBtn?.SetActive(ShownPage < PageOffsets.Length - 1);
        for (int i = 0; i < PageDots.Length; i++)
            PageDots[i].Color = i == ShownPage ? Color.White : Color.White.WithAlpha(0.4f);
    }

    public void SelectLevel(int Index)
    {
        if (LevelProgress.Highest(SavedKeys.LevelsUnlock) < Index)
            return;
        SceneHandover.CurrentLevel = Index;
        OpenUpgrade();
    }

    public void OpenUpgrade()
    {
        _upgradepage?.Open();
        Close();
    }

    public void OpenMenuPage()
    {
        _menu?.Open();
        Close();
    }

    public void OpenStorePage() => _storepage?.Open();
}
