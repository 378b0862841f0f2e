using System.Xml;

namespace BusDash.Config;

/// <summary>Parses configuration documents without DTDs or external resources, so a document can only ever be data.</summary>
public static class SafeXml
{
    /// <summary>Characters a document may hold once parsed; far above any configuration document.</summary>
    public const long MaxCharacters = 1024 * 1024;

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>The parsed document, or an empty one and the parser's message in <paramref name="error"/>; never throws.</summary>
    public static XmlDocument Parse(string? text, out string? error) => Parse(text, preserveWhitespace: false, out error);

    /// <summary>As <see cref="Parse(string?, out string?)"/>; with <paramref name="preserveWhitespace"/> the document keeps its layout, to be edited and written back.</summary>
    public static XmlDocument Parse(string? text, bool preserveWhitespace, out string? error)
    {
        var document = new XmlDocument { XmlResolver = null, PreserveWhitespace = preserveWhitespace };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text ?? ""), ReaderSettings);
            document.Load(reader);
            error = null;
            return document;
        }
        catch (Exception e)
        {
            // Not only XmlException: a bad version in the declaration throws ArgumentException, and
            // whatever else the parser throws on text from outside is that text's fault alike.
            error = e.Message;
            return new XmlDocument { XmlResolver = null };
        }
    }

    /// <summary>The root element when it has the expected name, else null.</summary>
    public static XmlElement? Root(XmlDocument document, string name) =>
        document.DocumentElement is XmlElement root && root.Name == name ? root : null;

    /// <summary>The first direct child element named exactly <paramref name="name"/>.</summary>
    public static XmlElement? Child(XmlElement? parent, string name)
    {
        if (parent is null)
            return null;
        foreach (XmlNode node in parent.ChildNodes)
        {
            if (node is XmlElement element && element.Name == name)
                return element;
        }
        return null;
    }
}
