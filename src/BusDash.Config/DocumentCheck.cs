using System.Text;
using System.Xml;

namespace BusDash.Config;

/// <summary>
/// Whether the game would read a document to its end: the same parser, size limit and rows as the
/// game's reader, with nothing applied anywhere.
/// </summary>
public static class DocumentCheck
{
    /// <summary>The largest document the game downloads, in bytes of UTF-8.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>
    /// The verdict on <paramref name="text"/>. A menu advert document is read as every application
    /// it names reads it, and as every other application does (through "common", which it must have).
    /// </summary>
    public static DocumentVerdict Check(string text)
    {
        int bytes = Encoding.UTF8.GetByteCount(text);
        if (bytes > MaxBytes)
            return new DocumentVerdict(DocumentKind.TooLarge, new ConfigStop("(document)", $"{bytes} bytes; the game refuses documents over {MaxBytes} bytes and applies nothing from it"));
        XmlDocument document = SafeXml.Parse(text, out string? error);
        if (error is not null)
            return new DocumentVerdict(DocumentKind.NotXml, new ConfigStop("(document)", $"not readable as XML: {error}"));
        return document.DocumentElement?.Name switch
        {
            CommonDocument.Root => new DocumentVerdict(DocumentKind.Common, CommonDocumentReader.Read(document.DocumentElement, new CheckedSettings(), null)),
            MenuAdDocument.Root => new DocumentVerdict(DocumentKind.MenuAd, CheckMenuAd(document.DocumentElement)),
            string other => new DocumentVerdict(DocumentKind.OtherRoot, new ConfigStop(other, $"the root element is \"{other}\"; a common configuration document has \"{CommonDocument.Root}\", a menu advert document \"{MenuAdDocument.Root}\"")),
            null => new DocumentVerdict(DocumentKind.NotXml, new ConfigStop("(document)", "no root element")),
        };
    }

    private static ConfigStop? CheckMenuAd(XmlElement root)
    {
        foreach (XmlElement application in root.ChildNodes.OfType<XmlElement>())
        {
            if (MenuAdDocumentReader.Read(root, application.Name, new CheckedSettings(), null) is ConfigStop stop)
                return stop;
        }
        return SafeXml.Child(root, MenuAdDocument.Common) is null
            ? new ConfigStop(MenuAdDocument.Common, $"element \"{MenuAdDocument.Common}\" missing: every application without an element of its own reads it")
            : null;
    }
}
