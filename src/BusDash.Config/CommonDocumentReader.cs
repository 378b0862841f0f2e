using System.Xml;

namespace BusDash.Config;

/// <summary>Applies a common configuration document's rows, top to bottom, each fully before the next.</summary>
public static class CommonDocumentReader
{
    /// <summary>
    /// Applies <paramref name="root"/> (the "GameData" element, or null) to <paramref name="settings"/>.
    /// A bad row ends the reading with the rows before it applied; its place and reason are returned.
    /// </summary>
    public static ConfigStop? Read(XmlElement? root, ICommonSettings settings, IConfigReport? report)
    {
        var rows = new ConfigRows(root, report);
        try
        {
            Apply(rows, settings);
            return null;
        }
        catch (ConfigRowStop stop)
        {
            rows.Stopped(stop);
            return new ConfigStop(stop.Row, stop.Message);
        }
    }

    private static void Apply(ConfigRows rows, ICommonSettings settings)
    {
        rows.IntList(CommonDocument.RateInLvls, settings.RatingPopInLevels);
        rows.IntList(CommonDocument.ShareInLvls, settings.SharingPopInLevels);
        settings.RateCoins = rows.Int(CommonDocument.RateCoins);
        settings.ShareCoins = rows.Int(CommonDocument.ShareCoins);
        rows.IntList(CommonDocument.RotationType, settings.RotationAdsList);
        rows.IntList(CommonDocument.RotationRewardType, settings.RotationVideoAdsList);
        settings.RotationsRead(rows);
        settings.RateDesc = rows.AppliedText(CommonDocument.RateDesc);
        settings.ShareDesc = rows.AppliedText(CommonDocument.ShareDesc);
        settings.LcAdDelay = rows.Float(CommonDocument.LevelCompleteDelay);
        settings.LfAdDelay = rows.Float(CommonDocument.LevelFailDelay);
        settings.PreLfAdDelay = rows.Float(CommonDocument.PreFailDelay);
        settings.LsAdDelay = rows.Float(CommonDocument.LevelSelectionDelay);
        settings.AdDelay = rows.Int(CommonDocument.AdDelay);
        settings.ShareUrl = rows.AppliedText(CommonDocument.ShareLink);
        rows.IntsInto(CommonDocument.Pages, settings.AdInPages);

        if (rows.Optional(CommonDocument.Push.Element) is XmlElement notification)
            PushIdentifiers.Apply(rows, ConfigRows.Text(notification, CommonDocument.Push.Element, CommonDocument.Push.Attribute), CommonDocument.Push.Element, settings);
        else
            rows.Step("Notification: absent (optional)");

        if (rows.Optional(CommonDocument.MoreGames) is XmlElement moreGames)
            ReadMoreGames(rows, moreGames, settings);
        else
            rows.Step("moregames: absent (optional)");
    }

    /// <summary>
    /// The picture links 1 to 10 that are there, in order, then as many target links from 1 on as
    /// pictures were found: target n goes with the n-th picture found, so a gap shifts the pairing.
    /// </summary>
    private static void ReadMoreGames(ConfigRows rows, XmlElement moreGames, ICommonSettings settings)
    {
        var pictures = new List<string>();
        for (int n = 1; n <= CommonDocument.MaxMoreGames; n++)
        {
            if (moreGames.GetAttributeNode(CommonDocument.PictureLink(n).Attribute) is XmlAttribute link)
                pictures.Add(link.Value);
        }
        var targets = new List<string>();
        for (int n = 1; n <= pictures.Count; n++)
        {
            if (moreGames.GetAttributeNode(CommonDocument.TargetLink(n).Attribute) is XmlAttribute target)
                targets.Add(target.Value);
        }
        for (int i = 0; i < pictures.Count; i++)
            rows.Applied(CommonDocument.MoreGames, "entry " + (i + 1), $"picture \"{pictures[i]}\", target \"{(i < targets.Count ? targets[i] : "(none: the picture chain stops before it)")}\"");
        settings.MoreGamesRead(rows, pictures, targets);
    }
}
