/*
 * Turns one element of a menu advert document into settings for a given application. Read wraps
 * the root in ConfigRows and runs Apply, which picks the element, takes its push identifiers if it
 * is the application's own, then reads four links in order. A missing piece throws ConfigRowStop,
 * which Read reports and returns as a ConfigStop; values set before it stay set.
 */
using System.Xml;

namespace BusDash.Config;

/// <summary>Applies a menu advert document: the application's own element, or "common".</summary>
public static class MenuAdDocumentReader
{
    /// <summary>
    /// Applies <paramref name="root"/> (the "games" element, or null) as the application
    /// <paramref name="packageId"/> reads it; returns where reading stopped, or null.
    /// </summary>
    public static ConfigStop? Read(XmlElement? root, string packageId, IMenuAdSettings settings, IConfigReport? report)
    {
        var rows = new ConfigRows(root, report);
        try
        {
            Apply(rows, packageId, settings);
            return null;
        }
        catch (ConfigRowStop stop)
        {
            rows.Stopped(stop);
            return new ConfigStop(stop.Row, stop.Message);
        }
    }

    private static void Apply(ConfigRows rows, string packageId, IMenuAdSettings settings)
    {
        if (rows.Root is null)
            throw new ConfigRowStop(MenuAdDocument.Root, $"the document has no \"{MenuAdDocument.Root}\" root element");
        XmlElement? chosen = rows.Optional(packageId);
        string name = packageId;
        if (chosen is not null)
        {
            settings.ElementChosen(own: true);
            // The attribute may be absent, but a value without "_" stops here, before any link is
            // read: "abc" sets the app id to "abc" and leaves the project number and links as they
            // were.
            if (chosen.GetAttributeNode("onesignal") is XmlAttribute push)
                PushIdentifiers.Apply(rows, push.Value, packageId, settings);
        }
        else
        {
            settings.ElementChosen(own: false);
            name = MenuAdDocument.Common;
            chosen = rows.Optional(name) ?? throw new ConfigRowStop(name, $"neither an element \"{packageId}\" nor \"{MenuAdDocument.Common}\"");
        }
        rows.Step(name == packageId ? $"reading element \"{name}\" (this application's own)" : $"reading element \"common\" (no element \"{packageId}\")");
        // The indexes below depend on the order of MenuAdDocument.Links, so change both together.
        IReadOnlyList<ConfigRow> links = MenuAdDocument.Links(name);
        settings.MenuAdImgLink = Link(rows, chosen, links[0]);
        settings.MenuAdLinkTo = Link(rows, chosen, links[1]);
        settings.MgLink = Link(rows, chosen, links[2]);
        settings.ExitLink = Link(rows, chosen, links[3]);
        // Reached only once all four links are present; an empty link counts as present.
        settings.LinksRead(rows);
    }

    private static string Link(ConfigRows rows, XmlElement element, ConfigRow row)
    {
        string value = ConfigRows.Text(element, row.Element, row.Attribute);
        rows.Applied(row.Element, row.Attribute, $"{row.Setting} = \"{value}\"");
        return value;
    }
}
