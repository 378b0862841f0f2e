/*
 * Feeds `DocumentCheck` whole documents as text and compares the verdict: the kind of document,
 * and the row and reason at which reading stopped. The shipped files must pass untouched, while
 * the other cases start from a good document built by `ConfigDocs` and spoil one thing in it, so
 * that the stop can come from nowhere else. Two further tests tie the check's constants to the
 * limits the game itself uses, so that neither side can change alone.
 */
using System.Xml.Linq;
using BusDash.Config;
using BusDash.Engine.Net;
using BusDash.Framework;
using BusDash.Tests.Support;

namespace BusDash.Tests.Config;

/// <summary>The check the service runs before it saves a document: the game's rows, its parser and its size limit.</summary>
public sealed class DocumentCheckTests
{
    /// <summary>
    /// The path starts at the repository root, so the documents under `src` are the ones tested.
    /// </summary>
    private static string Shipped(string name) =>
        File.ReadAllText(Path.Combine(BusDash.Tests.Support.Repository.Root, "src", "BusDash", "content", "confighost", "Ferrovane", name));

    [Theory]
    [InlineData("acomman.xml", DocumentKind.Common)]
    [InlineData("menuad.xml", DocumentKind.MenuAd)]
    public void The_shipped_documents_read_to_the_end(string name, DocumentKind kind)
    {
        DocumentVerdict verdict = DocumentCheck.Check(Shipped(name));
        // A null stop means that no row was refused, so a failure here prints the offending row
        // and its reason.
        Assert.Equal(new DocumentVerdict(kind, null), verdict);
        Assert.True(verdict.ReadsToTheEnd);
    }

    /// <summary>
    /// The middle value is a small edit language: "name=value" sets an attribute, "-name" removes
    /// one, and "-" removes the whole element. In the row with "1_x" the reason quotes just "x",
    /// the piece that failed, and not the whole attribute.
    /// </summary>
    public static TheoryData<string, string, string> CommonRows => new()
    {
        { "Addelay", "upldelay=0,5", "Addelay/upldelay: \"0,5\" is not a decimal number" },
        { "AdType", "RotationType=1_x", "AdType/RotationType: \"x\" is not a whole number" },
        { "AdIn", "pages=1_2_3_4_5_6_7", "AdIn/pages: more than 6 numbers; the first 6 were stored" },
        { "Notification", "onesignal=only-an-id", "Notification/onesignal: no \"_\" between the push app id and the project number" },
        { "Coins", "-RateCoins", "Coins/RateCoins: attribute \"RateCoins\" missing" },
        { "Desc", "-", "Desc/RateDesc: element \"Desc\" missing" },
    };

    [Theory]
    [MemberData(nameof(CommonRows))]
    public void A_bad_row_of_the_common_document_is_named_with_its_reason(string element, string change, string expected)
    {
        XElement doc = ConfigDocs.Common();
        XElement row = doc.Element(element)!;
        // The exact "-" has to be tested before the prefix, because it also starts with '-' and
        // would leave an empty attribute name.
        if (change == "-")
            row.Remove();
        else if (change.StartsWith('-'))
            row.Attribute(change[1..])!.Remove();
        else
            row.SetAttributeValue(change[..change.IndexOf('=', StringComparison.Ordinal)], change[(change.IndexOf('=', StringComparison.Ordinal) + 1)..]);

        DocumentVerdict verdict = DocumentCheck.Check(doc.ToString());

        Assert.Equal(DocumentKind.Common, verdict.Kind);
        Assert.Equal(expected, $"{verdict.Stop!.Row}: {verdict.Stop.Reason}");
        Assert.False(verdict.ReadsToTheEnd);
    }

    [Fact]
    public void Every_application_of_a_menu_advert_document_is_checked_and_common_is_required()
    {
        XElement own = ConfigDocs.Entry("com.example.own", "https://x.example/a.png");
        own.Attribute("exitLink")!.Remove();
        XElement common = ConfigDocs.Entry("common", "https://x.example/b.png");

        // The faulty entry comes second, after a good "common", so a check that stopped at the
        // first entry would miss it.
        Assert.Equal(new ConfigStop("com.example.own/exitLink", "attribute \"exitLink\" missing"), DocumentCheck.Check(ConfigDocs.MenuAd(common, own).ToString()).Stop);
        Assert.Equal("common", DocumentCheck.Check(ConfigDocs.MenuAd(ConfigDocs.Entry("com.example.own", "")).ToString()).Stop!.Row);
        // An entry whose second argument is empty is still accepted when "common" is there.
        Assert.True(DocumentCheck.Check(ConfigDocs.MenuAd(ConfigDocs.Entry("com.example.own", "", onesignal: "a_1"), common).ToString()).ReadsToTheEnd);
    }

    /// <summary>
    /// A document type declaration gives `NotXml` even with the right root name, as does empty
    /// text; well-formed XML under another root gets its own kind.
    /// </summary>
    [Theory]
    [InlineData("<GameData><Coins", DocumentKind.NotXml)]
    [InlineData("<!DOCTYPE GameData [<!ENTITY x \"y\">]><GameData/>", DocumentKind.NotXml)]
    [InlineData("<settings/>", DocumentKind.OtherRoot)]
    [InlineData("", DocumentKind.NotXml)]
    public void Documents_the_game_applies_nothing_from_are_refused(string text, DocumentKind kind)
    {
        DocumentVerdict verdict = DocumentCheck.Check(text);
        Assert.Equal(kind, verdict.Kind);
        Assert.False(verdict.ReadsToTheEnd);
    }

    [Fact]
    public void The_size_limit_is_the_games_download_limit()
    {
        Assert.Equal(DocumentCheck.MaxBytes, new DownloadLimits().MaxDocumentBytes);
        string within = ConfigDocs.Common().ToString();
        // The padding is white space inside the root, so the text stays well-formed and its size
        // alone decides. The spaces already fill `MaxBytes`, and the document around them takes it
        // over.
        string over = within.Replace("<GameData>", "<GameData>" + new string(' ', DocumentCheck.MaxBytes), StringComparison.Ordinal);
        Assert.True(DocumentCheck.Check(within).ReadsToTheEnd);
        Assert.Equal(DocumentKind.TooLarge, DocumentCheck.Check(over).Kind);
    }

    [Fact]
    public void The_page_switches_are_as_many_as_the_ad_manager_has()
    {
        // The reading is kept open while `AdManager.instance` is looked at, and is disposed when
        // the test ends.
        using var reading = new ConfigReading();
        Assert.Equal(CommonDocument.PageSwitches, AdManager.instance!.AdInPages.Length);
    }
}
