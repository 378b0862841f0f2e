using System.Xml;
using BusDash.Config;

namespace BusDash.Service.Console;

/// <summary>
/// A configuration document as a form: one field per row, grouped by element. The posted fields are
/// written back into the document as it was (its comments, layout and other elements kept): a required
/// row always, an optional one (the push identifiers, the more-games links) only when it is not empty.
/// </summary>
internal sealed class DocumentForm
{
    public const string FieldPrefix = "row:";

    private readonly XmlDocument document;

    private DocumentForm(XmlDocument document, IReadOnlyList<Group> groups) => (this.document, Groups) = (document, groups);

    /// <summary>A fieldset's rows, and whether each must be there.</summary>
    public sealed record Group(string Element, string Legend, IReadOnlyList<(ConfigRow Row, bool Required)> Rows);

    public IReadOnlyList<Group> Groups { get; }

    /// <summary>The form of <paramref name="text"/>, or null when it does not parse (only its text can be edited then).</summary>
    public static DocumentForm? Of(string text, DocumentKind kind)
    {
        XmlDocument document = SafeXml.Parse(text, preserveWhitespace: true, out string? error);
        if (error is not null || document.DocumentElement is not XmlElement root)
            return null;
        return kind == DocumentKind.Common ? new DocumentForm(document, CommonGroups()) : new DocumentForm(document, MenuAdGroups(root));
    }

    public static string FieldName(ConfigRow row) => FieldPrefix + row.Name;

    /// <summary>The row's value in the document, or empty when it is not there.</summary>
    public string Value(ConfigRow row) => SafeXml.Child(document.DocumentElement, row.Element)?.GetAttributeNode(row.Attribute)?.Value ?? "";

    /// <summary>The document with the fields of <paramref name="posted"/> written into it, as text.</summary>
    public string Apply(Func<string, string?> posted)
    {
        XmlElement root = document.DocumentElement!;
        foreach (Group group in Groups)
        {
            foreach ((ConfigRow row, bool required) in group.Rows)
            {
                if (posted(FieldName(row)) is not string value)
                    continue;
                XmlElement? element = SafeXml.Child(root, row.Element);
                if (required || value.Length > 0)
                {
                    element ??= (XmlElement)root.AppendChild(document.CreateElement(row.Element))!;
                    element.SetAttribute(row.Attribute, value);
                }
                else if (element is not null)
                {
                    element.RemoveAttribute(row.Attribute);
                    // An empty push element would stop the reading; an empty more-games element empties the list, as it says.
                    if (row.Element == CommonDocument.Push.Element && element.Attributes.Count == 0 && !element.HasChildNodes)
                        root.RemoveChild(element);
                }
            }
        }
        return document.OuterXml;
    }

    private static List<Group> CommonGroups()
    {
        var groups = new List<Group>();
        foreach (IGrouping<string, ConfigRow> element in CommonDocument.Required.GroupBy(r => r.Element))
            groups.Add(new Group(element.Key, Legend(element.Key), [.. element.Select(r => (r, true))]));
        groups.Add(new Group(CommonDocument.Push.Element, "Push service (optional)", [(CommonDocument.Push, false)]));
        var moreGames = new List<(ConfigRow, bool)>();
        for (int n = 1; n <= CommonDocument.MaxMoreGames; n++)
        {
            moreGames.Add((CommonDocument.PictureLink(n), false));
            moreGames.Add((CommonDocument.TargetLink(n), false));
        }
        groups.Add(new Group(CommonDocument.MoreGames, "More games (optional; an empty picture link leaves the entry out)", moreGames));
        return groups;
    }

    private static List<Group> MenuAdGroups(XmlElement root)
    {
        var groups = new List<Group>();
        foreach (XmlElement application in root.ChildNodes.OfType<XmlElement>().DistinctBy(e => e.Name))
        {
            string name = application.Name;
            var rows = new List<(ConfigRow, bool)>();
            if (name != MenuAdDocument.Common)
                rows.Add((MenuAdDocument.Push(name), false));
            rows.AddRange(MenuAdDocument.Links(name).Select(r => (r, true)));
            groups.Add(new Group(name, name == MenuAdDocument.Common ? "common: every application without an element of its own" : $"{name}: this application only", rows));
        }
        return groups;
    }

    private static string Legend(string element) => element switch
    {
        "PopUpLvls" => "Pop-up levels",
        "Coins" => "Coins",
        "AdType" => "Ad network rotations",
        "Desc" => "Pop-up texts",
        "Addelay" => "Advert delays",
        "shareLink" => "Share link",
        "AdIn" => "Page switches",
        _ => element,
    };
}
