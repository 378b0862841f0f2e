/*
 * Runs ConfigCheck on configuration documents given as files and asserts its exit status and what
 * it prints. The tests pin three statuses: 0 when the document is read to the end, 1 when reading
 * stops or the document is refused, and 2 when there is no document to open. A test writes or
 * finds a document, passes its path through Check, then looks in the output and errors writers
 * that Check handed to the command. xUnit builds a new instance for each test case, so the writers
 * and the temporary folder start empty.
 */
using System.Xml.Linq;
using BusDash.Engine.Net;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

public sealed class ConfigCheckTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    private static string ShippedDocument(string name)
    {
        // Climbs from the folder of the test binaries until an ancestor holds the document, so the
        // tests must run from inside the source tree. Above the root Parent is null, which ends
        // the loop and leads to the exception.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "src", "BusDash", "content", "confighost", "Ferrovane", name);
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException(name);
    }

    private int Check(params string[] args) => ConfigCheck.Run(args, BusDashGame.PackageId, output, errors);

    private string Write(XElement doc)
    {
        // The name is fixed, so a second Write in the same test replaces the first document.
        string path = Path.Combine(dir.Path, "doc.xml");
        File.WriteAllText(path, doc.ToString());
        return path;
    }

    [Theory]
    [InlineData("acomman.xml", "AdIn/pages")]
    [InlineData("menuad.xml", BusDashGame.PackageId + "/exitLink")]
    public void The_shipped_documents_read_to_the_end(string document, string lastRow)
    {
        Assert.Equal(0, Check(ShippedDocument(document)));
        Assert.Contains("  applied  " + lastRow, output.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("STOPS", output.ToString(), StringComparison.Ordinal);
        Assert.EndsWith("Every row is read." + Environment.NewLine, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_row_is_named_with_its_reason_and_the_rows_before_it_are_listed()
    {
        XElement doc = ConfigDocs.Common();
        // The comma makes this value unreadable as a decimal. The row lies between prelfdelay,
        // which must be listed as applied, and Addelay/Addelay, which must not be listed at all.
        doc.Element("Addelay")!.SetAttributeValue("upldelay", "0,5");

        Assert.Equal(1, Check(Write(doc)));

        string text = output.ToString();
        Assert.Contains("  applied  Addelay/prelfdelay", text, StringComparison.Ordinal);
        Assert.Contains("  STOPS    Addelay/upldelay             \"0,5\" is not a decimal number", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Addelay/Addelay", text, StringComparison.Ordinal);
        Assert.Contains("Reading stops at Addelay/upldelay.", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_menu_advert_document_is_read_for_the_package_asked_for()
    {
        // The document holds an entry for common only, so asking for another package has to fall
        // back to it and say so.
        string path = Write(ConfigDocs.MenuAd(ConfigDocs.Entry("common", "https://x.example/a.png")));

        Assert.Equal(0, Check(path, "--package-id", "com.example.other"));
        Assert.Contains("reading element \"common\" (no element \"com.example.other\")", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("MenuAdImgLink = \"https://x.example/a.png\"", output.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("<GameData><Coins", 1)]
    [InlineData("<settings/>", 1)]
    [InlineData("<?xml version=\"1.0 x\"?><GameData/>", 1)]
    public void Documents_the_game_cannot_use_fail_the_check(string text, int status)
    {
        string path = Path.Combine(dir.Path, "bad.xml");
        File.WriteAllText(path, text);
        Assert.Equal(status, Check(path));
        Assert.Contains(path, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_a_folder_or_no_file_is_a_usage_error()
    {
        Assert.Equal(2, Check(Path.Combine(dir.Path, "absent.xml")));
        Assert.Equal(2, Check(dir.Path));
        Assert.Contains($"{dir.Path}: a folder, not a document.", errors.ToString(), StringComparison.Ordinal);
        Assert.Equal(2, Check());
        Assert.Contains("Usage", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_document_over_the_games_size_limit_is_refused_whole_as_the_game_would()
    {
        int limit = new DownloadLimits().MaxDocumentBytes;
        string file = Path.Combine(dir.Path, "big.xml");
        // The spaces alone fill the limit and the two tags add 21 bytes. Whitespace keeps the XML
        // well formed, so size is the only ground for refusing it.
        File.WriteAllText(file, "<GameData>" + new string(' ', limit) + "</GameData>");
        Assert.Equal(1, Check(file));
        Assert.Contains($"the game refuses documents over {limit} bytes", output.ToString(), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        output.Dispose();
        errors.Dispose();
        dir.Dispose();
    }
}
