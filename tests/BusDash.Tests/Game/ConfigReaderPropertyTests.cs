/*
 * Generates configuration documents, damages their rows, writes them out, sometimes damages the
 * text too, and checks how they are read. For each text, ConfigModel predicts the row where
 * reading stops, the resulting state and the number of push starts, and ReadsAsTheRowsSay compares
 * that with a real ConfigReading. The same text then goes through ConfigCheck and DocumentCheck,
 * whose answers must agree with the reader's. Control runs from the two facts through Downloaded,
 * which combines a document generator with RowMutation and TextMutation.
 */
using System.Globalization;
using System.Xml.Linq;
using BusDash.Config;
using BusDash.Framework;
using BusDash.Tests.Support;
using CsCheck;
using static BusDash.Tests.Support.ConfigDocs;

namespace BusDash.Tests.Game;

/// <summary>
/// Thousands of generated documents, cut and bent and sprinkled with garbage: the reader never
/// throws, and leaves exactly what the rows before the first bad one say, with the rest as it was;
/// config-check says the same of each.
/// </summary>
public sealed class ConfigReaderPropertyTests
{
    private const int Inputs = 2500;

    /// <summary>
    /// The alphabet includes markup characters, but these words become attribute values, which
    /// XElement escapes when the document is written. They test the reading of values, not the
    /// parser.
    /// </summary>
    private static readonly Gen<string> Word = Gen.Char["abcXYZ019 :/.-_&<>\"'é"].Array[0, 12].Select(c => new string(c));
    /// <summary>
    /// One to four numbers joined as the rows expect, for example -3_17_300.
    /// </summary>
    private static readonly Gen<string> IntList = Gen.Int[-3, 300].Array[1, 4].Select(n => string.Join("_", n));

    /// <summary>Values a row should never hold, next to ones it may.</summary>
    private static readonly Gen<string> Hostile = Gen.OneOf(Word, Gen.OneOf(
        "", " ", "x", "1.5", "1,5", "1e40", "-1e40", "NaN", "Infinity", "∞", "2147483648", "-2147483649", "-0", "+7", " 7 ",
        "0x10", "1_", "_", "3__4", "1_2_3_4_5_6_7", "١٢", "\t", "onlyid", "id_1_2"));

    /// <summary>
    /// Goes into text that is already written out, so nothing escapes it. This is what brings in
    /// broken markup, forbidden characters and bad XML declarations, which an XElement could not
    /// produce.
    /// </summary>
    private static readonly Gen<string> Garbage = Gen.OneOf(Word, Gen.OneOf(
        "<", ">", "&", "&amp", "&#0;", "\u0000", "\u0001", "\uFFFE", "\uD800", "]]>", "<!--", "<![CDATA[", "<!DOCTYPE x>",
        "<?xml version=\"1.0 x\"?>", "<?xml version=\"2.0\"?>", "<?pi x?>", "\"", "'", "=", "</", "/>", "\r\n"));

    /// <summary>
    /// The attributes hold well-formed numbers and lists, so that bad rows come mainly from the
    /// mutations. The page list stops at six entries because a seventh would itself be a bad row. A
    /// null for the Notification row is ignored by XElement, which leaves the row out.
    /// </summary>
    private static Gen<XElement> CommonDocument => Gen.Select(
        IntList, IntList, Gen.Int, Gen.Int, IntList, IntList, Word, Word, Gen.Single[-50, 50], Gen.Single[0, 10], Gen.Int[-100, 1000], Word, Gen.Int[0, 9].Array[1, 6], Gen.Bool, Word, Word,
        (rateIn, shareIn, rateCoins, shareCoins, rotation, rotationReward, rateDesc, shareDesc, delay, otherDelay, adDelay, share, pages, push, appId, project) => new XElement("GameData",
            Row("PopUpLvls", ("RateInLvls", rateIn), ("ShareInLvls", shareIn)),
            Row("Coins", ("RateCoins", Text(rateCoins)), ("ShareCoins", Text(shareCoins))),
            Row("AdType", ("RotationType", rotation), ("RotationRewardType", rotationReward)),
            Row("Desc", ("RateDesc", rateDesc), ("ShareDesc", shareDesc)),
            Row("Addelay", ("lcaddelay", Text(delay)), ("lfaddelay", Text(otherDelay)), ("prelfdelay", "0.5"), ("upldelay", Text(otherDelay / 3)), ("Addelay", Text(adDelay))),
            Row("shareLink", ("urlFB", share)),
            Row("AdIn", ("pages", string.Join("_", pages))),
            push ? Row("Notification", ("onesignal", appId + "_" + project)) : null));

    /// <summary>
    /// One to three entries draw their names from three, so a document may repeat a name, hold both
    /// this package and common, or hold neither.
    /// </summary>
    private static Gen<XElement> MenuAdDocument =>
        Gen.Select(Gen.OneOf(BusDashGame.PackageId, "common", "com.someone.else"), Word, Word, Gen.Bool, Word)
            .Array[1, 3]
            .Select(entries => new XElement("games", entries.Select(e =>
            {
                XElement entry = Entry(e.Item1, e.Item2, tag: e.Item3);
                if (e.Item4)
                    entry.SetAttributeValue("onesignal", e.Item5);
                return entry;
            })));

    /// <summary>Changes to a document's rows: one removed, an attribute removed or bent, a bad copy put first, an element renamed.</summary>
    private static Gen<Action<XElement>> RowMutation => Gen.Select(Gen.Int[0, 4], Gen.Int[0, 99], Gen.Int[0, 99], Hostile).Select<(int, int, int, string), Action<XElement>>(m => doc =>
    {
        // A copy of the list lets the document change below without disturbing it. The drawn
        // numbers run from 0 to 99 and are cut to size by the remainder: 57 with 8 elements picks
        // index 1.
        List<XElement> elements = [.. doc.Elements()];
        // Earlier mutations may have removed the last element, and the remainder by zero would
        // throw.
        if (elements.Count == 0)
            return;
        XElement element = elements[m.Item2 % elements.Count];
        List<XAttribute> attributes = [.. element.Attributes()];
        // When the element has no attributes, choices 1 to 3 match no case and the document stays
        // as it is.
        switch (m.Item1)
        {
            case 0:
                element.Remove();
                break;
            case 1 when attributes.Count > 0:
                attributes[m.Item3 % attributes.Count].Remove();
                break;
            case 2 when attributes.Count > 0:
                attributes[m.Item3 % attributes.Count].Value = m.Item4;
                break;
            case 3 when attributes.Count > 0:
                // A lookup by name finds the first element, so the bent copy hides the good one
                // behind it. The copy has the same attributes in the same order, so an index
                // within the original's count fits it too.
                var copy = new XElement(element);
                copy.Attributes().ElementAt(m.Item3 % attributes.Count).Value = m.Item4;
                element.AddBeforeSelf(copy);
                break;
            case 4:
                // XML names are case-sensitive, so Coins renamed to COINS counts as missing.
                element.Name = element.Name.LocalName.ToUpperInvariant();
                break;
        }
    });

    private static Gen<Func<string, string>> TextMutation => TextMutations.Of(Garbage, 40);

    /// <summary>A document as downloaded: generated, its rows mutated, written out, its text mutated (mostly a little, sometimes not at all).</summary>
    private static Gen<string> Downloaded(Gen<XElement> document) =>
        Gen.Select(document, RowMutation.Array[0, 3], Gen.Frequency((4, TextMutation.Array[0, 0]), (1, TextMutation.Array[1, 3])))
            .Select(d =>
            {
                // Row mutations change the XElement in place and must come before it is turned
                // into text. With weights of 4 to 1, four documents in five get no text mutation,
                // so broken markup does not hide the effect of the bent rows.
                foreach (Action<XElement> mutate in d.Item2)
                    mutate(d.Item1);
                return d.Item3.Aggregate(d.Item1.ToString(), (text, mutate) => mutate(text));
            });

    /// <summary>
    /// The invariant culture writes 2.5 with a point on any machine; a culture with a decimal comma
    /// would turn good rows into bad ones.
    /// </summary>
    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void ReadsAsTheRowsSay(string text, bool menuAd)
    {
        ConfigModel.Outcome expected;
        string? stop;
        Dictionary<string, string> state;
        int pushStarts;
        // The results are copied out before the reading is disposed, and the comparisons come
        // after. Nothing here catches an exception, so a reader that throws fails the test.
        using (var reading = new ConfigReading())
        {
            // Taken before reading, because the model needs the starting values for the rows that
            // are not reached.
            Dictionary<string, string> before = reading.State();
            expected = menuAd ? ConfigModel.MenuAd(text, BusDashGame.PackageId, before) : ConfigModel.Common(text, before);
            if (menuAd)
                reading.ReadMenuAd(text);
            else
                reading.ReadCommon(text);
            (stop, state, pushStarts) = (reading.StopRow, reading.State(), reading.PushStarts);
        }

        Assert.Equal(expected.StopRow, stop);
        Assert.Equal(expected.State, state);
        Assert.Equal(expected.PushStarts, pushStarts);
        // Text without a usable root has no row to stop at, so a null stop row alone does not mean
        // success. Status 0 requires both a usable root and no stop.
        bool readable = ConfigModel.Root(text, menuAd ? XMLReader.MenuAdRoot : XMLReader.CommonRoot) is not null;
        Assert.Equal(stop is null && readable ? 0 : 1, ConfigCheck.Check("doc.xml", text, BusDashGame.PackageId, TextWriter.Null));
        // The service's check before it saves a document: the same stop for a common document; a menu
        // advert document it passes is one this game reads to the end, whatever else it names.
        DocumentVerdict verdict = DocumentCheck.Check(text);
        // When the verdict has no stop, the expression gives null, which must match a reader that
        // reached the end.
        if (!menuAd && readable)
            Assert.Equal(stop, verdict.Stop?.Row);
        // This holds in one direction only: for a menu advert document, a failing verdict is not
        // compared with the reader, since the check may object to entries this game does not read.
        if (verdict.ReadsToTheEnd)
            Assert.True(readable && stop is null, $"the check passed a document the game stops reading at {stop}");
    }

    [Fact]
    public void A_mutated_common_document_is_read_up_to_its_first_bad_row_and_no_further()
    {
        Seeded.ForAll(Downloaded(CommonDocument), Inputs, seed: 14, text => ReadsAsTheRowsSay(text, menuAd: false));
    }

    [Fact]
    public void A_mutated_menu_advert_document_is_read_up_to_its_first_bad_row_and_no_further()
    {
        Seeded.ForAll(Downloaded(MenuAdDocument), Inputs, seed: 15, text => ReadsAsTheRowsSay(text, menuAd: true));
    }
}
