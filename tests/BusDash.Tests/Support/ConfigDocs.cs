/*
 * Builds XML configuration documents as element trees, which a test can edit before turning them
 * into text. Row makes one element out of attribute pairs, and Common, Entry and MenuAd assemble
 * such elements into documents. Each call creates a new tree, so changing one test's document
 * leaves the others alone.
 */
using System.Xml.Linq;

namespace BusDash.Tests.Support;

/// <summary>Configuration documents for tests: a complete one with values unlike the code defaults, to be cut or bent per test.</summary>
public static class ConfigDocs
{
    public static XElement Common() => new("GameData",
        Row("PopUpLvls", ("RateInLvls", "5"), ("ShareInLvls", "4_9")),
        Row("Coins", ("RateCoins", "7"), ("ShareCoins", "8")),
        Row("AdType", ("RotationType", "0_2_0"), ("RotationRewardType", "3_1")),
        Row("Desc", ("RateDesc", "rate me"), ("ShareDesc", "share me")),
        Row("Addelay", ("lcaddelay", "2.5"), ("lfaddelay", "3.5"), ("prelfdelay", "4.5"), ("upldelay", "5.5"), ("Addelay", "30")),
        Row("shareLink", ("urlFB", "https://share.example/x")),
        Row("AdIn", ("pages", "0")),
        Row("Notification", ("onesignal", "app-id_12345")));

    public static XElement MenuAd(params XElement[] entries) => new("games", entries.Cast<object>().ToArray());

    /// <summary>One application's entry of the menu advert document.</summary>
    public static XElement Entry(string name, string pictureLink, string? onesignal = null, string tag = "")
    {
        XElement entry = Row(name, ("mimg", pictureLink), ("linkto", "https://ads.example/" + tag), ("MgLink", "https://more.example/" + tag), ("exitLink", "https://exit.example/" + tag));
        // Null leaves the attribute out altogether, which ConfigModel treats as "no push
        // identifiers here" and not as a stop.
        if (onesignal is not null)
            entry.SetAttributeValue("onesignal", onesignal);
        return entry;
    }

    public static XElement Row(string name, params (string Attribute, string Value)[] values) =>
        new(name, values.Select(v => new XAttribute(v.Attribute, v.Value)).Cast<object>().ToArray());
}
