using System.Globalization;
using System.Xml;
using BusDash.Engine.Net;

namespace BusDash.Framework;

/// <summary>Thrown by <see cref="ConfigRows"/> at the row where a configuration document stops being read.</summary>
internal sealed class ConfigRowStop(string row, string reason) : Exception(reason)
{
    public string Row { get; } = row;
}

/// <summary>
/// Reads the rows of one configuration document: values are attributes of direct children of the
/// root, looked up by exact name. A missing element or attribute, or a number that does not parse,
/// throws <see cref="ConfigRowStop"/>, so the rows after it never run.
/// </summary>
internal sealed class ConfigRows(XmlElement? root, IConfigReport? report)
{
    public XmlElement? Root => root;

    public XmlElement? Optional(string element) => SafeXml.Child(root, element);

    public string Text(string element, string attribute) => Text(Required(element, attribute), element, attribute);

    /// <summary>An attribute of an element already found; missing means the row stops.</summary>
    public static string Text(XmlElement node, string element, string attribute) =>
        node.GetAttributeNode(attribute)?.Value ?? throw new ConfigRowStop(Row(element, attribute), $"attribute \"{attribute}\" missing");

    public string Text(string element, string attribute, string effect)
    {
        string value = Text(element, attribute);
        Applied(element, attribute, $"{effect} = \"{value}\"");
        return value;
    }

    public int Int(string element, string attribute, string effect)
    {
        int value = ParseInt(element, attribute, Text(element, attribute));
        Applied(element, attribute, $"{effect} = {value}");
        return value;
    }

    public float Float(string element, string attribute, string effect)
    {
        string text = Text(element, attribute);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            throw new ConfigRowStop(Row(element, attribute), $"\"{text}\" is not a decimal number");
        Applied(element, attribute, string.Create(CultureInfo.InvariantCulture, $"{effect} = {value}"));
        return value;
    }

    /// <summary>Empties <paramref name="list"/> and refills it; a bad number stops with the numbers before it kept.</summary>
    public void IntList(string element, string attribute, List<int> list, string effect)
    {
        string text = Text(element, attribute);
        list.Clear();
        foreach (string piece in text.Split('_'))
            list.Add(ParseInt(element, attribute, piece));
        Applied(element, attribute, $"{effect} = [{string.Join(", ", list)}]");
    }

    /// <summary>Writes the numbers into <paramref name="array"/> from element 0 on; one too many stops the reading.</summary>
    public void IntsInto(string element, string attribute, int[] array, string effect)
    {
        string[] pieces = Text(element, attribute).Split('_');
        for (int i = 0; i < pieces.Length; i++)
        {
            int value = ParseInt(element, attribute, pieces[i]);
            if (i >= array.Length)
                throw new ConfigRowStop(Row(element, attribute), $"more than {array.Length} numbers; the first {array.Length} were stored");
            array[i] = value;
        }
        Applied(element, attribute, $"{effect} = [{string.Join(", ", array)}]");
    }

    public void Applied(string element, string attribute, string effect) => report?.Applied(Row(element, attribute), effect);

    public void Step(string what) => report?.Step(what);

    public static string Row(string element, string attribute) => element + "/" + attribute;

    private XmlElement Required(string element, string attribute)
    {
        if (root is null)
            throw new ConfigRowStop(Row(element, attribute), "the document has no usable root element");
        return SafeXml.Child(root, element) ?? throw new ConfigRowStop(Row(element, attribute), $"element \"{element}\" missing");
    }

    private static int ParseInt(string element, string attribute, string piece) =>
        int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new ConfigRowStop(Row(element, attribute), $"\"{piece}\" is not a whole number");
}
