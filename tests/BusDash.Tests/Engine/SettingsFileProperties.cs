/*
 * Tests SettingsFileFormat by properties that must hold for generated settings, not by fixed
 * samples. Entries are written to text, the text is left whole, cut, garbled or put together from
 * fragments, and AssertRead compares what Read recovers and how many damaged lines it counts. The
 * expected values rest on the layout that Write produces: a header line, then one entry a line in
 * ordinal key order. A change to that layout must be followed here.
 */
using BusDash.Engine.Settings;
using BusDash.Tests.Support;
using CsCheck;

namespace BusDash.Tests.Engine;

/// <summary>
/// The reader of the saved-progress file on generated files and on files damaged in every way a
/// crash, a disk or an editor damages them: it never throws, and it reads every whole line and
/// nothing of a damaged one.
/// </summary>
public sealed class SettingsFileProperties
{
    private const int Cases = 3000;
    /// <summary>
    /// Passed to every Seeded.ForAll call together with the number of cases.
    /// </summary>
    private const ulong Seed = 14;

    /// <summary>Text with everything the format has to escape, and some that is not ASCII.</summary>
    private static readonly Gen<string> Text = Gen.String[Gen.OneOf(Gen.Char['a', 'z'], Gen.Char["\t\n\r\\ é€#=-0123456789"]), 0, 12];

    private static readonly Gen<SettingValue> Value = Gen.OneOf(
        Gen.Int.Select(SettingValue.Of),
        Gen.Float.Select(SettingValue.Of),
        Text.Select(SettingValue.Of));

    /// <summary>
    /// Keys are never empty. Duplicates are dropped before the dictionary is built, since
    /// ToDictionary throws on a repeated key.
    /// </summary>
    private static readonly Gen<Dictionary<string, SettingValue>> Entries =
        Gen.Select(Text.Where(k => k.Length > 0), Value).Array[0, 10]
            .Select(pairs => pairs.DistinctBy(p => p.Item1).ToDictionary(p => p.Item1, p => p.Item2, StringComparer.Ordinal));

    /// <summary>
    /// Drops the piece after the last newline: "a\nb\n" gives a and b, while "a\nb" gives a alone,
    /// because b was never finished.
    /// </summary>
    private static string[] LinesOf(string file) => file.Split('\n')[..^1];

    /// <summary>
    /// Both sides are sorted by key, so the order in which Read fills its dictionary does not
    /// matter.
    /// </summary>
    private static void AssertRead(IEnumerable<KeyValuePair<string, SettingValue>> expected, string file, int damaged)
    {
        Dictionary<string, SettingValue> read = SettingsFileFormat.Read(file, out int damagedRead);
        Assert.Equal(expected.OrderBy(e => e.Key, StringComparer.Ordinal), read.OrderBy(e => e.Key, StringComparer.Ordinal));
        Assert.Equal(damaged, damagedRead);
    }

    [Fact]
    public void A_whole_file_is_read_whole_with_either_line_ending()
    {
        Seeded.ForAll(Gen.Select(Entries, Gen.Bool), Cases, Seed, ((Dictionary<string, SettingValue> entries, bool crlf) c) =>
        {
            string file = SettingsFileFormat.Write(c.entries);
            AssertRead(c.entries, c.crlf ? file.Replace("\n", "\r\n", StringComparison.Ordinal) : file, damaged: 0);
        });
    }

    [Fact]
    public void A_file_cut_anywhere_keeps_every_line_before_the_cut_and_drops_the_torn_one()
    {
        Seeded.ForAll(Gen.Select(Entries, Gen.Double[0, 1]), Cases, Seed, ((Dictionary<string, SettingValue> entries, double where) c) =>
        {
            string file = SettingsFileFormat.Write(c.entries);
            // Runs from 0, an empty file, to the full length, where nothing is lost.
            int cut = (int)(c.where * file.Length);
            string kept = file[..cut];
            string[] whole = LinesOf(kept);
            // A line counts as whole only with its newline. A cut just before the newline leaves
            // all its text, yet the line is dropped and counted as damaged, and an empty file
            // counts as one damaged line too.
            bool atLineEnd = cut > 0 && file[cut - 1] == '\n';
            // The entries are written in key order after the header, one a line.
            var expected = c.entries.OrderBy(e => e.Key, StringComparer.Ordinal).Take(Math.Max(0, whole.Length - 1));
            AssertRead(expected, kept, damaged: atLineEnd ? 0 : 1);
        });
    }

    [Fact]
    public void A_garbled_line_alone_is_dropped_and_a_garbled_header_loses_nothing()
    {
        // A newline would split the garbage into two lines, and a tab could turn it into a valid
        // entry, so both are left out.
        Gen<string> garbage = Gen.String[Gen.Char.Where(ch => ch is not ('\t' or '\n')), 0, 20];
        Seeded.ForAll(Gen.Select(Entries, Gen.Int[0, 10], garbage), Cases, Seed, ((Dictionary<string, SettingValue> entries, int line, string garbage) c) =>
        {
            string[] lines = LinesOf(SettingsFileFormat.Write(c.entries));
            // Brings the generated number into the range of the lines present; index 0 is the
            // header.
            int garbled = c.line % lines.Length;
            // Garbage that happens to equal the line does no damage, nor does a carriage return at
            // its end, as the reader accepts both line endings.
            if (c.garbage == lines[garbled] || c.garbage == lines[garbled] + "\r")
                return;
            lines[garbled] = c.garbage;
            var sorted = c.entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
            var expected = garbled == 0 ? sorted : sorted.Where((_, i) => i != garbled - 1);
            AssertRead(expected, string.Concat(lines.Select(l => l + "\n")), damaged: 1);
        });
    }

    [Fact]
    public void Any_text_is_read_without_an_exception_and_what_is_recovered_reads_back_whole()
    {
        // Mixes valid parts of the format, such as the header, type letters, tabs and line ends,
        // so that the text often comes close to a real file and reaches deeper into the reader
        // than random characters would.
        Gen<string> piece = Gen.OneOf(
            Text,
            Gen.Const(SettingsFileFormat.Header),
            Gen.Const("\n"), Gen.Const("\r\n"), Gen.Const("\t"), Gen.Const("\\"),
            Gen.Char["ifsx"].Select(k => k + "\t"),
            Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Seeded.ForAll(piece.Array[0, 30].Select(string.Concat), Cases, Seed, file =>
        {
            // What is recovered here has no expected value. The test asks that reading does not
            // throw and that the recovered entries survive being written and read again.
            Dictionary<string, SettingValue> recovered = SettingsFileFormat.Read(file, out _);
            AssertRead(recovered, SettingsFileFormat.Write(recovered), damaged: 0);
        });
    }
}
