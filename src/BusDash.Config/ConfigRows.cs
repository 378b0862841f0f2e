using System.Globalization;
using System.Xml;

namespace BusDash.Config;

/// <summary>Thrown by <see cref="ConfigRows"/> at the row where a configuration document stops being read.</summary>
internal sealed class ConfigRowStop(string row, string reason) : Exception(reason)
{
    public string Row { get; } = row;
}

/// <summary>
/// Reads the rows of one configuration document: values are attributes of direct children of the
/// root, looked up by exact name. A missing element or attribute, or a number that does not parse,
/// stops the reading there, so the rows after it never run.
/// </summary>
public sealed class ConfigRows
{
    private readonly IConfigReport? report;

    internal ConfigRows(XmlElement? root, IConfigReport? report) => (Root, this.report) = (root, report);

    public XmlElement? Root { get; }

    /// <summary>A step between rows ran (the rotation reset, a download starting): told to the report.</summary>
    public void Step(string what) => report?.Step(what);

    /// <summary>"Element/attribute", as rows are named.</summary>
    public static string Row(string element, string attribute) => element + "/" + attribute;

    internal XmlElement? Optional(string element) => SafeXml.Child(Root, element);

    internal string Text(ConfigRow row) => Text(Required(row.Element, row.Attribute), row.Element, row.Attribute);

    /// <summary>An attribute of an element already found; missing means the row stops.</summary>
    internal static string Text(XmlElement node, string element, string attribute) =>
        node.GetAttributeNode(attribute)?.Value ?? throw new ConfigRowStop(Row(element, attribute), $"attribute \"{attribute}\" missing");

    internal string AppliedText(ConfigRow row)
    {
        string value = Text(row);
        Applied(row.Element, row.Attribute, $"{row.Setting} = \"{value}\"");
        return value;
    }

    internal int Int(ConfigRow row)
    {
        int value = ParseInt(row, Text(row));
        Applied(row.Element, row.Attribute, $"{row.Setting} = {value}");
        return value;
    }

    internal float Float(ConfigRow row)
    {
        string text = Text(row);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            throw new ConfigRowStop(row.Name, $"\"{text}\" is not a decimal number");
        Applied(row.Element, row.Attribute, string.Create(CultureInfo.InvariantCulture, $"{row.Setting} = {value}"));
        return value;
    }

    /// <summary>Empties <paramref name="list"/> and refills it; a bad number stops with the numbers before it kept.</summary>
    internal void IntList(ConfigRow row, List<int> list)
    {
        string text = Text(row);
        list.Clear();
        foreach (string piece in text.Split('_'))
            list.Add(ParseInt(row, piece));
        Applied(row.Element, row.Attribute, $"{row.Setting} = [{string.Join(", ", list)}]");
    }

    /// <summary>Writes the numbers into <paramref name="array"/> from element 0 on; one too many stops the reading.</summary>
    internal void IntsInto(ConfigRow row, int[] array)
    {
        string[] pieces = Text(row).Split('_');
        for (int i = 0; i < pieces.Length; i++)
        {
            int value = ParseInt(row, pieces[i]);
            if (i >= array.Length)
                throw new ConfigRowStop(row.Name, $"more than {array.Length} numbers; the first {array.Length} were stored");
            array[i] = value;
        }
        Applied(row.Element, row.Attribute, $"{row.Setting} = [{string.Join(", ", array)}]");
    }

    internal void Applied(string element, string attribute, string effect) => report?.Applied(Row(element, attribute), effect);

    internal void Stopped(ConfigRowStop stop) => report?.Stopped(stop.Row, stop.Message);

    private XmlElement Required(string element, string attribute)
    {
        if (Root is null)
            throw new ConfigRowStop(Row(element, attribute), "the document has no usable root element");
        return SafeXml.Child(Root, element) ?? throw new ConfigRowStop(Row(element, attribute), $"element \"{element}\" missing");
    }

    private static int ParseInt(ConfigRow row, string piece) =>
        int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new ConfigRowStop(row.Name, $"\"{piece}\" is not a whole number");
}
