/*
 * Passes values the configuration reader sets straight to the ad manager or the push service and
 * keeps no copy, so a change takes effect at once. The lists and the page array are the manager's
 * own objects, so editing them through here edits the live settings. The methods act on values
 * already stored: rotation positions are recomputed from the rotation lists, and downloads start
 * from the stored links, as coroutines on the reader.
 */
using BusDash.Config;
using BusDash.Engine.UI;

namespace BusDash.Framework;

/// <summary>
/// The ad manager and the push service as the configuration documents set them, and the steps the
/// reader takes between rows: the rotation reset, the more-games pictures, the menu advert's
/// picture, pages and push service.
/// </summary>
internal sealed class AdManagerSettings(XMLReader reader, AdManager ad, IPushSetup? push) : ICommonSettings, IMenuAdSettings
{
    public List<int> RatingPopInLevels => ad.RatingPopInLevels;

    public List<int> SharingPopInLevels => ad.SharingPopInLevels;

    public int RateCoins { get => ad.RateCoins; set => ad.RateCoins = value; }

    public int ShareCoins { get => ad.ShareCoins; set => ad.ShareCoins = value; }

    public List<int> RotationAdsList => ad.RotationAdsList;

    public List<int> RotationVideoAdsList => ad.RotationVideoAdsList;

    public string RateDesc { get => ad.RateDesc; set => ad.RateDesc = value; }

    public string ShareDesc { get => ad.ShareDesc; set => ad.ShareDesc = value; }

    public float LcAdDelay { get => ad.LcAdDelay; set => ad.LcAdDelay = value; }

    public float LfAdDelay { get => ad.LfAdDelay; set => ad.LfAdDelay = value; }

    public float PreLfAdDelay { get => ad.PreLfAdDelay; set => ad.PreLfAdDelay = value; }

    public float LsAdDelay { get => ad.LsAdDelay; set => ad.LsAdDelay = value; }

    /// <summary>The least gap between interstitials; the gap counts as already passed.</summary>
    public int AdDelay
    {
        get => ad.AdDelay;
        set
        {
            ad.AdDelay = value;
            // ShowAd refuses while the clock is below LastAdShownTime + AdDelay; a value of 60
            // stores -60, the sum is 0, and the next interstitial may show at once.
            ad.LastAdShownTime = -value;
        }
    }

    public string ShareUrl { get => ad.ShareUrl; set => ad.ShareUrl = value; }

    /// <summary>
    /// Element i switches page i on only when it holds i + 1: the default {1, 0, 0, 4, 0, 6}
    /// enables pages 0, 3 and 5.
    /// </summary>
    public int[] AdInPages => ad.AdInPages;

    public string OneSignalAppID
    {
        // Without a push service this reads as empty and writes are dropped.
        get => push?.OneSignalAppID ?? "";
        set
        {
            if (push is not null)
                push.OneSignalAppID = value;
        }
    }

    public string GoogleProjectID
    {
        get => push?.GoogleProjectID ?? "";
        set
        {
            if (push is not null)
                push.GoogleProjectID = value;
        }
    }

    public string MenuAdImgLink { get => ad.MenuAdImgLink; set => ad.MenuAdImgLink = value; }

    public string MenuAdLinkTo { get => ad.MenuAdLinkTo; set => ad.MenuAdLinkTo = value; }

    public string MgLink { get => ad.MgLink; set => ad.MgLink = value; }

    public string ExitLink { get => ad.ExitLink; set => ad.ExitLink = value; }

    public void RotationsRead(ConfigRows rows)
    {
        // Old positions may not fit the new lists; an empty rotation gets -1, which makes the show
        // methods return early.
        ad.SetInitialAdIndex();
        rows.Step($"SetInitialAdIndex: interstitial position {ad.AdIndexAtRAdsList}, video position {ad.AdIndexAtVideoRAdsList}");
    }

    public void MoreGamesRead(ConfigRows rows, IReadOnlyList<string> pictures, IReadOnlyList<string> targets)
    {
        reader.MoreGamesNode = SafeXml.Child(rows.Root, CommonDocument.MoreGames);
        ad.MgImgLinkList.Clear();
        ad.MgImgLinkList.AddRange(pictures);
        ad.MgLinkToList.Clear();
        ad.MgLinkToList.AddRange(targets);
        ad.MgImgList.Clear();
        // One null per link keeps pictures, links and targets on the same index; AdvertPage draws
        // a house card wherever the picture is still null.
        ad.MgImgList.AddRange(Enumerable.Repeat<Picture?>(null, pictures.Count));
        // Returning here also protects the read of element 0 below, which would throw on an empty
        // list.
        if (pictures.Count == 0)
        {
            rows.Step("moregames: no picture links; nothing to download");
            return;
        }
        rows.Step($"DownloadImg: fetches {pictures.Count} more-games pictures one after another");
        reader.StartCoroutine(reader.DownloadImg(ad.MgImgLinkList[0], 0));
    }

    public void ElementChosen(bool own) => reader.Engine.Log.Info(own ? "---------- found" : "not found");

    public void LinksRead(ConfigRows rows)
    {
        WebViewController.instance?.LoadDummyUrls();
        if (ad.MenuAdImgLink != "")
        {
            rows.Step("LoadMenuAd: fetches the menu advert picture");
            reader.StartCoroutine(nameof(XMLReader.LoadMenuAd));
        }
        rows.Step("initOneSignalLocally: starts the push service");
        push?.initOneSignalLocally();
    }
}
