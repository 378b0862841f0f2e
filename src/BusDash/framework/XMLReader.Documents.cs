using System.Xml;
using BusDash.Engine.UI;

namespace BusDash.Framework;

public sealed partial class XMLReader
{
    public const int MaxMoreGames = 10;

    /// <summary>Applies <see cref="MainNode"/> row by row; a bad row ends the reading with the rows before it applied.</summary>
    public void ReadAllCommonXmlData()
    {
        var rows = new ConfigRows(MainNode, Report);
        try
        {
            ApplyCommonRows(rows, Ad);
        }
        catch (ConfigRowStop stop)
        {
            Stopped(stop, "common configuration");
        }
    }

    /// <summary>Applies <see cref="MainMenuAdNode"/>: this application's element, or "common".</summary>
    public void ReadMenuAdXmlData()
    {
        var rows = new ConfigRows(MainMenuAdNode, Report);
        try
        {
            ApplyMenuAdRows(rows, Ad);
        }
        catch (ConfigRowStop stop)
        {
            Stopped(stop, "menu advert");
        }
    }

    private void ApplyCommonRows(ConfigRows rows, AdManager ad)
    {
        rows.IntList("PopUpLvls", "RateInLvls", ad.RatingPopInLevels, nameof(ad.RatingPopInLevels));
        rows.IntList("PopUpLvls", "ShareInLvls", ad.SharingPopInLevels, nameof(ad.SharingPopInLevels));
        ad.RateCoins = rows.Int("Coins", "RateCoins", nameof(ad.RateCoins));
        ad.ShareCoins = rows.Int("Coins", "ShareCoins", nameof(ad.ShareCoins));
        rows.IntList("AdType", "RotationType", ad.RotationAdsList, nameof(ad.RotationAdsList));
        rows.IntList("AdType", "RotationRewardType", ad.RotationVideoAdsList, nameof(ad.RotationVideoAdsList));
        ad.SetInitialAdIndex();
        rows.Step($"SetInitialAdIndex: interstitial position {ad.AdIndexAtRAdsList}, video position {ad.AdIndexAtVideoRAdsList}");
        ad.RateDesc = rows.Text("Desc", "RateDesc", nameof(ad.RateDesc));
        ad.ShareDesc = rows.Text("Desc", "ShareDesc", nameof(ad.ShareDesc));
        ad.LcAdDelay = rows.Float("Addelay", "lcaddelay", nameof(ad.LcAdDelay));
        ad.LfAdDelay = rows.Float("Addelay", "lfaddelay", nameof(ad.LfAdDelay));
        ad.PreLfAdDelay = rows.Float("Addelay", "prelfdelay", nameof(ad.PreLfAdDelay));
        ad.LsAdDelay = rows.Float("Addelay", "upldelay", nameof(ad.LsAdDelay));
        ad.AdDelay = rows.Int("Addelay", "Addelay", nameof(ad.AdDelay));
        ad.LastAdShownTime = -ad.AdDelay;
        ad.ShareUrl = rows.Text("shareLink", "urlFB", nameof(ad.ShareUrl));
        rows.IntsInto("AdIn", "pages", ad.AdInPages, nameof(ad.AdInPages));

        if (rows.Optional("Notification") is XmlElement notification)
            ApplyPushIdentifiers(rows, ConfigRows.Text(notification, "Notification", "onesignal"), "Notification");
        else
            rows.Step("Notification: absent (optional)");

        if (rows.Optional("moregames") is XmlElement moreGames)
            ApplyMoreGames(rows, moreGames, ad);
        else
            rows.Step("moregames: absent (optional)");
    }

    private void ApplyMoreGames(ConfigRows rows, XmlElement moreGames, AdManager ad)
    {
        MoreGamesNode = moreGames;
        ad.MgImgLinkList.Clear();
        for (int n = 1; n <= MaxMoreGames; n++)
        {
            if (moreGames.GetAttributeNode("mgImgLink" + n) is XmlAttribute link)
                ad.MgImgLinkList.Add(link.Value);
        }
        ad.MgLinkToList.Clear();
        for (int n = 1; n <= ad.MgImgLinkList.Count; n++)
        {
            if (moreGames.GetAttributeNode("mgLinkto" + n) is XmlAttribute target)
                ad.MgLinkToList.Add(target.Value);
        }
        ad.MgImgList.Clear();
        ad.MgImgList.AddRange(Enumerable.Repeat<Picture?>(null, ad.MgImgLinkList.Count));
        for (int i = 0; i < ad.MgImgLinkList.Count; i++)
            rows.Applied("moregames", "entry " + (i + 1), $"picture \"{ad.MgImgLinkList[i]}\", target \"{(i < ad.MgLinkToList.Count ? ad.MgLinkToList[i] : "(none: the picture chain stops before it)")}\"");
        if (ad.MgImgLinkList.Count == 0)
        {
            rows.Step("moregames: no picture links; nothing to download");
            return;
        }
        rows.Step($"DownloadImg: fetches {ad.MgImgLinkList.Count} more-games pictures one after another");
        StartCoroutine(DownloadImg(ad.MgImgLinkList[0], 0));
    }

    private void ApplyMenuAdRows(ConfigRows rows, AdManager ad)
    {
        if (rows.Root is null)
            throw new ConfigRowStop(MenuAdRoot, $"the document has no \"{MenuAdRoot}\" root element");
        string packageId = Engine.Deployment.PackageId;
        XmlElement? chosen = rows.Optional(packageId);
        string name = packageId;
        if (chosen is not null)
        {
            Engine.Log.Info("---------- found");
            if (chosen.GetAttributeNode("onesignal") is XmlAttribute push)
                ApplyPushIdentifiers(rows, push.Value, packageId);
        }
        else
        {
            Engine.Log.Info("not found");
            name = "common";
            chosen = rows.Optional(name) ?? throw new ConfigRowStop(name, $"neither an element \"{packageId}\" nor \"common\"");
        }
        rows.Step(name == packageId ? $"reading element \"{name}\" (this application's own)" : $"reading element \"common\" (no element \"{packageId}\")");
        ad.MenuAdImgLink = Attribute(rows, chosen, name, "mimg", nameof(ad.MenuAdImgLink));
        ad.MenuAdLinkTo = Attribute(rows, chosen, name, "linkto", nameof(ad.MenuAdLinkTo));
        ad.MgLink = Attribute(rows, chosen, name, "MgLink", nameof(ad.MgLink));
        ad.ExitLink = Attribute(rows, chosen, name, "exitLink", nameof(ad.ExitLink));
        WebViewController.instance?.LoadDummyUrls();
        if (ad.MenuAdImgLink != "")
        {
            rows.Step("LoadMenuAd: fetches the menu advert picture");
            StartCoroutine(nameof(LoadMenuAd));
        }
        rows.Step("initOneSignalLocally: starts the push service");
        Push?.initOneSignalLocally();
    }

    private static string Attribute(ConfigRows rows, XmlElement element, string elementName, string attribute, string effect)
    {
        string value = ConfigRows.Text(element, elementName, attribute);
        rows.Applied(elementName, attribute, $"{effect} = \"{value}\"");
        return value;
    }

    /// <summary>"APPID_PROJECTNUMBER"; without the "_" only the app id is set and the reading ends.</summary>
    private void ApplyPushIdentifiers(ConfigRows rows, string value, string element)
    {
        string[] parts = value.Split('_');
        IPushSetup? push = Push;
        if (push is not null)
            push.OneSignalAppID = parts[0];
        rows.Applied(element, "onesignal", $"OneSignalAppID = \"{parts[0]}\"");
        if (parts.Length < 2)
            throw new ConfigRowStop(ConfigRows.Row(element, "onesignal"), "no \"_\" between the push app id and the project number");
        if (push is not null)
            push.GoogleProjectID = parts[1];
        rows.Applied(element, "onesignal", $"GoogleProjectID = \"{parts[1]}\"");
    }

    private void Stopped(ConfigRowStop stop, string document)
    {
        Engine.Log.Warning($"The {document} document stops being read at {stop.Row}: {stop.Message}. The rows after it keep their values.");
        Report?.Stopped(stop.Row, stop.Message);
    }
}
