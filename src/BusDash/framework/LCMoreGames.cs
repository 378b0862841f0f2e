using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;
using BusDash.State;

namespace BusDash.Framework;

/// <summary>
/// The end-of-level more-games panel: one entry button per more-games entry, of which each opening
/// shows the next in turn, across openings and across runs ("LastShownMGIndex").
/// </summary>
public sealed class LCMoreGames : Component
{
    /// <summary>Entry buttons built: more than the shipped list has, so a longer list still fits.</summary>
    public const int EntrySlots = 8;
    public const float EntrySide = 170;

    [ThreadStatic]
    public static LCMoreGames? instance;

    public List<GameObject> MGList = [];
    public bool IsCreatedMGList;
    public int MgListCount;

    /// <summary>The panel beside the level-complete card: a heading, the entry buttons stacked in one place, a caption.</summary>
    public static LCMoreGames Build(Transform page)
    {
        GameObject root = UiKit.Group(page, "LCMoreGames", new Vector2(520, 10), new Vector2(230, 330));
        Image panel = UiKit.Box(root.Transform, "MGPanel", Vector2.Zero, new Vector2(230, 330), Palette.Panel, 28, catchesPointer: true);
        (panel.OutlineColor, panel.OutlineWidth) = (Palette.Ink, 5);
        Image ribbon = UiKit.Box(panel.Transform, "MGRibbon", new Vector2(0, 150), new Vector2(210, 56), Palette.Primary, 20);
        (ribbon.OutlineColor, ribbon.OutlineWidth) = (Palette.Ink, 4);
        UiKit.Text(ribbon.Transform, "MGTitle", "MORE GAMES", new Vector2(0, 2), new Vector2(210, 56), 25, Color.White, shadow: true);
        LCMoreGames games = root.AddComponent<LCMoreGames>();
        for (int i = 0; i < EntrySlots; i++)
        {
            int index = i;
            games.MGList.Add(MoreGamesTile.Build(panel.Transform, "MGBtn" + i, new Vector2(0, 10), EntrySide, () => games.MGBtnClick(index)).GameObject);
        }
        UiKit.Text(panel.Transform, "MGHint", "FREE - PLAY NOW", new Vector2(0, -130), new Vector2(210, 40), 22, Palette.Confirm);
        return games;
    }

    protected override void Awake()
    {
        instance = this;
        IsCreatedMGList = false;
        GameObject.SetActive(false);
        // The pictures may all have arrived before this panel's scene was built: take them now.
        if (AdManager.instance is { MgImgList.Count: > 0 } ad && ad.MgImgList.TrueForAll(p => p is not null))
            CreateMGList(ad.MgImgList.Count);
    }

    /// <summary>Puts the downloaded pictures on the entry buttons.</summary>
    public void CreateMGList(int count)
    {
        MgListCount = count;
        IsCreatedMGList = true;
        List<Picture?> pictures = AdManager.instance?.MgImgList ?? [];
        for (int i = 0; i < pictures.Count && i < MGList.Count; i++)
            ShowPicture(i, pictures[i]);
        Engine.Log.Info($"CreateMGList {count}");
    }

    /// <summary>Shows the panel with the next entry in turn; nothing when the configuration lists no more-games entry.</summary>
    public void Open()
    {
        List<Picture?> pictures = AdManager.instance?.MgImgList ?? [];
        if (pictures.Count == 0)
            return;
        GameObject.SetActive(true);
        foreach (GameObject entry in MGList)
            entry.SetActive(false);
        if (MGList.Count == 0)
            return;
        int last = GameRun.Prefs.GetInt(SavedKeys.LastShownMGIndex, -1);
        int next = last + 1;
        // A count beyond the buttons there are, or a stored index out of range (an edited file), starts the turn again.
        if (next >= Math.Min(MgListCount, MGList.Count) || next < 0)
            next = 0;
        if (next < pictures.Count)
            ShowPicture(next, pictures[next]);
        MGList[next].SetActive(true);
        GameRun.Prefs.SetInt(SavedKeys.LastShownMGIndex, next);
        Engine.Log.Info("----- LCMoreGames shows entry " + next);
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>Opens the store page of entry <paramref name="index"/> in the browser.</summary>
    public void MGBtnClick(int index)
    {
        List<string> links = AdManager.instance?.MgLinkToList ?? [];
        if (index < 0 || index >= links.Count)
        {
            Engine.Log.Warning($"MGBtnClick {index}: no such more-games entry");
            return;
        }
        Engine.Log.Info("MGBtnClick " + links[index]);
        Engine.Platform.OpenUrl(links[index], Engine.Log);
    }

    private void ShowPicture(int i, Picture? picture)
    {
        List<string> links = AdManager.instance?.MgLinkToList ?? [];
        string link = i < links.Count ? links[i] : "";
        if (MGList[i].GetComponent<MoreGamesTile>() is MoreGamesTile tile)
            tile.Show(picture, link);
        else if (MGList[i].GetComponent<Image>() is Image image)
            image.Picture = picture;
    }
}
