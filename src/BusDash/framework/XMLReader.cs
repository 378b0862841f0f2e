using System.Collections;
using System.Xml;
using BusDash.Config;
using BusDash.Engine.Core;
using BusDash.Engine.Net;
using BusDash.Engine.UI;
using BusDash.State;

namespace BusDash.Framework;

/// <summary>
/// Fetches the two remote configuration documents at every start and applies them to the ad manager
/// and the notification scheduler, then fetches the menu advert picture and the more-games pictures.
/// Nothing is saved; until a document is applied the code defaults stay in force.
/// </summary>
public sealed partial class XMLReader : Component
{
    public const string CommonRoot = CommonDocument.Root;
    public const string MenuAdRoot = MenuAdDocument.Root;

    public XmlElement? MainNode;
    public XmlElement? MainMenuAdNode;
    public XmlElement? MoreGamesNode;
    public int NextMGIndex;

    /// <summary>Hears every row as it is applied and where reading stops; null in a normal run.</summary>
    public IConfigReport? Report;

    private static AdManager Ad => AdManager.instance ?? throw new InvalidOperationException("the ad manager must exist before the configuration reader runs");

    /// <summary>The push service the documents set up, when the run has one.</summary>
    private IPushSetup? Push => LoadedServices.Find<IPushSetup>(Engine);

    protected override void Start()
    {
        StartCoroutine(nameof(LoadAllCommonXML));
        StartCoroutine(nameof(LoadMenuAdXML));
    }

    public IEnumerator LoadAllCommonXML() => FetchDocument(Ad.AllCommonUrl, parseFailed: null, document =>
    {
        MainNode = SafeXml.Root(document, CommonRoot);
        ReadAllCommonXmlData();
    });

    public IEnumerator LoadMenuAdXML() => FetchDocument(Ad.MenuAdUrl, () => Push?.initOneSignalLocally(), document =>
    {
        MainMenuAdNode = SafeXml.Root(document, MenuAdRoot);
        ReadMenuAdXmlData();
    });

    /// <summary>
    /// The steps both documents share: reachability, the GET, its error, the parse. A document that
    /// does not parse is read as an empty one, after <paramref name="parseFailed"/>.
    /// </summary>
    private IEnumerator FetchDocument(string url, Action? parseFailed, Action<XmlDocument> read)
    {
        if (!Ad.isWifi_OR_Data_Availble())
        {
            Engine.Log.Info("No Internet Connection to get XML data");
            yield break;
        }
        if (string.IsNullOrEmpty(Ad.ConfigHost))
        {
            Engine.Log.Info("No configuration host: the code defaults stay in force");
            yield break;
        }
        Download download = Engine.Downloads.GetText(url);
        yield return download;
        if (download.Error is not null)
        {
            Engine.Log.Error("---------- error DoSomething");
            Failed(download);
            yield break;
        }
        XmlDocument document = SafeXml.Parse(download.Text, out string? error);
        if (error is not null)
        {
            Engine.Log.Error("----------------Error loading :\n" + error);
            parseFailed?.Invoke();
        }
        read(document);
    }

    public IEnumerator LoadMenuAd()
    {
        AdManager ad = Ad;
        Download download = Engine.Downloads.GetPicture(ad.MenuAdImgLink);
        yield return download;
        if (!string.IsNullOrEmpty(download.Error))
        {
            Engine.Log.Info("menuAd not loaded=" + download.Error);
            Failed(download);
            yield break;
        }
        ad.menuAdImg = download.Picture;
        MenuAdPage.instance?.SetMenuAdTexture();
        bool giftShown = LoadedServices.Find<IWelcomeGift>(Engine)?.IsShown ?? false;
        if (!giftShown && GameRun.Prefs.GetString(SavedKeys.IsGotWelcomeGift, SavedKeys.False) == SavedKeys.True)
            ad.StartCoroutine(ad.OpenMenuScene(0, true));
    }

    /// <summary>Settles the picture of more-games entry <paramref name="Index"/>, then chains to the next entry.</summary>
    public IEnumerator DownloadImg(string url, int Index)
    {
        AdManager ad = Ad;
        if (Index < 0 || Index >= ad.MgImgList.Count)
            yield break;
        int found = IsFoundMGLink(Index);
        NextMGIndex = Index + 1;
        if (found >= 0)
        {
            ad.MgImgList[Index] = ad.MgImgList[found];
        }
        else
        {
            Download download = Engine.Downloads.GetPicture(url);
            yield return download;
            if (download.Error is not null)
                Failed(download);
            ad.MgImgList[Index] = download.Picture ?? Picture.Missing;
        }
        if (NextMGIndex < ad.MgLinkToList.Count)
            StartCoroutine(DownloadImg(ad.MgImgLinkList[NextMGIndex], NextMGIndex));
        if (LCMoreGames.instance is { IsCreatedMGList: false } panel && NextMGIndex >= ad.MgImgList.Count)
            panel.CreateMGList(ad.MgImgList.Count);
    }

    private void Failed(Download download) => Engine.Log.Warning($"{download.Url}: {download.Error}");

    /// <summary>Another entry with the same picture link whose picture is already present, or −1.</summary>
    public int IsFoundMGLink(int Index)
    {
        AdManager ad = Ad;
        for (int j = 0; j < ad.MgImgLinkList.Count; j++)
        {
            if (j != Index && ad.MgImgLinkList[j] == ad.MgImgLinkList[Index] && j < ad.MgImgList.Count && ad.MgImgList[j] is not null)
                return j;
        }
        return -1;
    }
}
