/*
 * Builds random deployment files from line generators that pair each text with the change it
 * should make to the settings, so the expected result needs no second parser. Good, Bad and
 * Neutral lines go into Files, which adds spacing, trailing comments and line endings; Render
 * turns a file into text, and Read runs the reader and collects the numbers of skipped lines. The
 * first property folds the paired changes over the defaults and compares. The second damages the
 * text, after which the pairs no longer hold, and compares one read of the whole with a read of
 * each line in turn.
 */
using System.Globalization;
using BusDash.Engine.Hosting;
using BusDash.Tests.Support;
using CsCheck;

namespace BusDash.Tests.Engine;

/// <summary>
/// The reader of deployment.cfg on generated files of good, bad, blank and comment lines, and on
/// those files mutated at random: it never throws, every good line applies, every bad line is
/// reported with its number and changes nothing.
/// </summary>
public sealed class DeploymentFileProperties
{
    private const int Cases = 3000;
    /// <summary>
    /// Fixed and passed to both properties together with the case count, so that a failing run can
    /// be repeated.
    /// </summary>
    private const ulong Seed = 14;

    private static readonly DeploymentSettings Defaults = new() { PackageId = "com.example.game" };

    /// <summary>A line of the file and what it does: null for a line that must be reported and skipped.</summary>
    private sealed record Line(string Text, Func<DeploymentSettings, DeploymentSettings>? Apply);

    /// <summary>
    /// Static fields are initialised in the order of the text, so Name must stay above Address, and
    /// both above the line generators, which must stay above Files. A generator used before its
    /// turn would still be null.
    /// </summary>
    private static readonly Gen<string> Name = Gen.String[Gen.Char['a', 'z'], 1, 10];

    private static readonly Gen<string> Address =
        Gen.Select(Gen.Bool, Name, Gen.OneOf(Gen.Const(""), Gen.Const("/"), Name.Select(n => "/" + n)),
            (secure, host, path) => $"{(secure ? "https" : "http")}://{host}.example.com{path}");

    private static readonly Gen<Line> Good = Gen.OneOf(
        Gen.OneOf(Gen.Const(DeploymentSettings.EmbeddedHost), Gen.Const(DeploymentSettings.NoHost), Address)
            .Select(v => new Line($"config-host = {v}", s => s with { ConfigHost = v is DeploymentSettings.EmbeddedHost or DeploymentSettings.NoHost ? v : v.TrimEnd('/') })),
        Gen.String[Gen.Char["abcdefghijklmnopqrstuvwxyz0123456789._"], 1, 20]
            .Select(v => new Line($"package-id = {v}", s => s with { PackageId = v })),
        Address.Select(v => new Line($"store-web-address = {v}?id=", s => s with { StoreWebAddress = v + "?id=" })),
        Gen.Double[0.001, 600].Select(v => new Line($"download-timeout = {v.ToString("R", CultureInfo.InvariantCulture)}", s => s with { DownloadTimeout = TimeSpan.FromSeconds(v) })));

    /// <summary>
    /// The first alphabet has neither "=" nor "#", so its lines can be neither a setting nor a
    /// comment; all-blank ones are filtered out because a blank line is not reported. The ending
    /// "x-unknown" keeps a random name from matching a real key. The timeouts lie at zero, below
    /// it, just above the 600 that Good still accepts, or are not usable numbers.
    /// </summary>
    private static readonly Gen<Line> Bad = Gen.OneOf(
        Gen.String[Gen.Char["abcxyz -_.:/"], 1, 20].Where(t => t.Trim().Length > 0).Select(t => new Line(t, null)),
        Name.Select(k => new Line($"{k}x-unknown = 1", null)),
        Gen.OneOf(
            Gen.Const("config-host = ftp://files.example.com"),
            Gen.Const("config-host = somewhere"),
            Gen.Const("package-id ="),
            Gen.Const("store-web-address = file:///etc/passwd"),
            Gen.Const("download-timeout = 0"),
            Gen.Const("download-timeout = -3"),
            Gen.Const("download-timeout = 600.5"),
            Gen.Const("download-timeout = NaN"),
            Gen.Const("download-timeout = soon"),
            Gen.Const("= value")).Select(t => new Line(t, null)));

    /// <summary>
    /// The change here returns the settings as they were instead of being null, since null would
    /// mean that the line must be reported.
    /// </summary>
    private static readonly Gen<Line> Neutral = Gen.OneOf(
        Gen.Const(new Line("", s => s)),
        Gen.Const(new Line("   ", s => s)),
        Gen.String[Gen.Char["abc =#/"], 0, 15].Select(t => new Line("# " + t, s => s)));

    /// <summary>A line with spaces around it, a comment after it or a CRLF ending, none of which changes what it does.</summary>
    private sealed record Decorated(Line Line, string Before, string After, bool Crlf)
    {
        /// <summary>
        /// Render relies on this override; the text a record prints by default would list its
        /// members instead.
        /// </summary>
        public override string ToString() => Before + Line.Text + After + (Crlf ? "\r\n" : "\n");
    }

    /// <summary>
    /// Out of seven lines about four are good, two bad and one neutral, and a file may have no
    /// lines at all. The trailing note contains "=", so a reader that looked for the sign inside a
    /// comment would take a bad line for a setting.
    /// </summary>
    private static readonly Gen<Decorated[]> Files =
        Gen.Select(
            Gen.Frequency((4, Good), (2, Bad), (1, Neutral)),
            Gen.OneOf(Gen.Const(""), Gen.Const("  "), Gen.Const("\t")),
            Gen.OneOf(Gen.Const(""), Gen.Const(" "), Gen.Const("   # a note = x")),
            Gen.Bool,
            (line, before, after, crlf) => new Decorated(line, before, after, crlf)).Array[0, 12];

    private static string Render(Decorated[] file) => string.Concat(file.Select(l => l.ToString()));

    private static (DeploymentSettings Settings, List<int> Skipped) Read(string text)
    {
        var skipped = new List<int>();
        // The message is dropped and only the line number kept, so these properties do not depend
        // on the wording.
        DeploymentSettings settings = DeploymentSettings.Read(text, Defaults, (line, _) => skipped.Add(line));
        return (settings, skipped);
    }

    [Fact]
    public void Every_good_line_applies_in_order_and_every_bad_line_is_skipped_with_its_number()
    {
        Seeded.ForAll(Files, Cases, Seed, file =>
        {
            (DeploymentSettings settings, List<int> skipped) = Read(Render(file));

            // Folding in file order lets the later of two lines for the same key win, and a null
            // change passes the settings on untouched.
            DeploymentSettings expected = file.Aggregate(Defaults, (s, l) => l.Line.Apply?.Invoke(s) ?? s);
            Assert.Equal(expected, settings);
            // Numbers start at 1 and count blank and comment lines too: a good, a blank and a bad
            // line give just 3.
            Assert.Equal(Enumerable.Range(1, file.Length).Where(n => file[n - 1].Line.Apply is null), skipped);
        });
    }

    [Fact]
    public void A_mutated_file_is_read_without_an_exception_and_each_of_its_lines_acts_alone()
    {
        // The position is drawn without knowing the text's length and brought into range later.
        // The inserted characters are those that can join, split or disguise lines: separators,
        // line endings, a NUL, a byte order mark and a letter outside ASCII.
        Gen<(int At, string Insert, int Remove)> mutation = Gen.Select(Gen.Int[0, 10_000], Gen.String[Gen.Char["=#\n\r \t\0\uFEFFé/:.-x9"], 0, 3], Gen.Int[0, 3]);
        Seeded.ForAll(Gen.Select(Files, mutation.Array[1, 4]), Cases, Seed, c =>
        {
            (Decorated[] file, (int At, string Insert, int Remove)[] mutations) = c;
            string text = Render(file);
            foreach ((int at, string insert, int remove) in mutations)
            {
                // The remainder by zero would throw on an empty text. Otherwise, with 10
                // characters and a position of 29, the index is 9, and a removal of 3 is cut to
                // the 1 character left.
                int i = text.Length == 0 ? 0 : at % text.Length;
                text = text.Remove(i, Math.Min(remove, text.Length - i)).Insert(i, insert);
            }

            (DeploymentSettings settings, List<int> skipped) = Read(text);

            // Reading line by line, each over what the lines before it left, gives the same settings and reports.
            string[] lines = text.Split('\n');
            DeploymentSettings byLine = Defaults;
            var skippedByLine = new List<int>();
            for (int n = 0; n < lines.Length; n++)
            {
                bool lineSkipped = false;
                // The settings so far are passed as the defaults, so a line that does nothing
                // hands them back. The reported number would be that of a one-line text, so the
                // loop records n + 1 instead.
                DeploymentSettings after = DeploymentSettings.Read(lines[n], byLine, (_, _) => lineSkipped = true);
                Assert.True(!lineSkipped || after == byLine, $"the skipped line {n + 1} changed the settings");
                if (lineSkipped)
                    skippedByLine.Add(n + 1);
                byLine = after;
            }
            Assert.Equal(byLine, settings);
            Assert.Equal(skippedByLine, skipped);
        });
    }
}
