/*
 * Exercises saving, versioning and refusal of the documents that DirectoryContent exposes for
 * editing. The test framework constructs the class anew for each test, so every test works on its
 * own temporary copy of the shipped folder, deleted in Dispose. Saves go through Documents with an
 * explicit time, and results are checked through the same object, through Lookup as a client would
 * see them, or directly on disk. Version numbers count up from 1, and the list is returned newest
 * first.
 */
using System.Net;
using BusDash.Config;
using BusDash.Service;

namespace BusDash.Server.Tests;

/// <summary>A content folder's documents saved by the operator console: checked, replaced atomically, kept with their earlier versions.</summary>
public sealed class DocumentFolderTests : IDisposable
{
    /// <summary>
    /// Passed to each save in place of the clock. It also fixes the name of a kept version: 08:00
    /// on this day appears as 20261224T080000000Z in the path requested further down.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 24, 8, 0, 0, TimeSpan.Zero);

    private readonly string folder = Directory.CreateTempSubdirectory("busdash-documents-").FullName;
    private readonly DirectoryContent content;

    public DocumentFolderTests()
    {
        // Saves write into the folder, so the tests need a copy to leave the shipped content
        // untouched.
        foreach (string file in Directory.GetFiles(ContentTests.Shipped, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(folder, Path.GetRelativePath(ContentTests.Shipped, file));
            // File.Copy does not create missing directories, so the parent has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        content = new DirectoryContent(folder);
    }

    private IEditableDocuments Documents => content.Documents;

    /// <summary>
    /// Read afresh on each use, so it changes after a save; tests that need the starting text
    /// capture it in a local first.
    /// </summary>
    private string Common => Documents.Read(CommonDocument.Path)!;

    [Fact]
    public async Task A_save_replaces_the_document_served_and_keeps_the_one_before_it()
    {
        string original = Common;
        string changed = original.Replace("RotationType=\"1_2_3\"", "RotationType=\"2_2_2\"", StringComparison.Ordinal);

        Assert.Equal(DocumentSave.Done, await Documents.SaveAsync(CommonDocument.Path, changed, Now, default));

        Assert.Equal(changed, Common);
        // Lookup on the same DirectoryContent must already return the new text, with no reload or
        // new instance.
        Assert.Contains("RotationType=\"2_2_2\"", Served(CommonDocument.Path), StringComparison.Ordinal);
        IReadOnlyList<DocumentVersion> versions = Documents.Versions(CommonDocument.Path);
        // One save yields two versions: the document found in place becomes 1 and the text saved
        // becomes 2.
        Assert.Equal([2, 1], versions.Select(v => v.Number));
        Assert.Equal([true, false], versions.Select(v => v.Current));
        Assert.Equal(Now, versions[0].SavedAt);
        Assert.Equal(original, Documents.ReadVersion(CommonDocument.Path, 1));
        // The temporary file a save writes must be gone once it has finished.
        Assert.Empty(Directory.GetFiles(folder, "*.saving", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Each row gives a replacement to make in the common document, then the row and reason
    /// expected in the refusal. A "*" sends the whole menu advert document instead, which is valid
    /// XML of the wrong kind, while the last row is not XML at all and is reported against the
    /// document as a whole.
    /// </summary>
    [Theory]
    [InlineData("RotationType=\"1_2_3\"", "RotationType=\"1_x\"", "AdType/RotationType", "\"x\" is not a whole number")]
    [InlineData("<Coins RateCoins=\"1000\" ShareCoins=\"1000\" />", "", "Coins/RateCoins", "element \"Coins\" missing")]
    [InlineData("*", "menuad", "games", "must be a common configuration document, and this is a menu advert document")]
    [InlineData("<GameData>", "<GameData><", "(document)", "not readable as XML")]
    public async Task A_document_the_game_would_stop_reading_is_refused_with_its_row_and_nothing_changes(string from, string to, string row, string reason)
    {
        string original = Common;
        string text = from == "*" ? Documents.Read(MenuAdDocument.Path)! : original.Replace(from, to, StringComparison.Ordinal);
        DocumentSave save = await Documents.SaveAsync(CommonDocument.Path, text, Now, default);

        Assert.False(save.Saved);
        Assert.Equal(row, save.Row);
        Assert.Contains(reason, save.Reason, StringComparison.Ordinal);
        Assert.Equal(original, Common);
        // A refused save leaves no history either, not even a copy of the original.
        Assert.Empty(Documents.Versions(CommonDocument.Path));
    }

    [Fact]
    public async Task The_last_twenty_versions_are_kept_and_any_of_them_can_be_saved_again()
    {
        string original = Common;
        // The first save stores the original as 1 and its own text as 2, so pass i becomes version
        // i + 2 and the last pass, 24, becomes 26. Keeping twenty leaves 7 to 26.
        for (int i = 0; i < 25; i++)
            Assert.True((await Documents.SaveAsync(CommonDocument.Path, original.Replace("RateCoins=\"1000\"", $"RateCoins=\"{i}\"", StringComparison.Ordinal), Now.AddMinutes(i), default)).Saved);

        IReadOnlyList<DocumentVersion> versions = Documents.Versions(CommonDocument.Path);
        Assert.Equal(Enumerable.Range(7, 20).Reverse(), versions.Select(v => v.Number));
        // Counts the files on disk, so versions that dropped out are really deleted and not just
        // missing from the list.
        Assert.Equal(DocumentFolder.KeptVersions, Directory.GetFiles(Path.Combine(folder, DocumentFolder.HistoryFolder), "*.xml", SearchOption.AllDirectories).Length);

        // Version 10 was written by pass 8, hence RateCoins="8".
        string older = Documents.ReadVersion(CommonDocument.Path, 10)!;
        Assert.Contains("RateCoins=\"8\"", older, StringComparison.Ordinal);
        Assert.True((await Documents.SaveAsync(CommonDocument.Path, older, Now.AddHours(1), default)).Saved);
        Assert.Equal(older, Common);
        // Version 6 is the newest of those that were dropped.
        Assert.Null(Documents.ReadVersion(CommonDocument.Path, 6));
    }

    [Fact]
    public async Task A_document_edited_by_hand_since_the_last_save_is_kept_before_it_is_replaced()
    {
        string original = Common;
        await Documents.SaveAsync(CommonDocument.Path, original.Replace("RateCoins=\"1000\"", "RateCoins=\"1\"", StringComparison.Ordinal), Now, default);
        string byHand = original.Replace("RateCoins=\"1000\"", "RateCoins=\"2\"", StringComparison.Ordinal);
        await File.WriteAllTextAsync(Path.Combine(folder, "Ferrovane", "acomman.xml"), byHand);
        // The newest kept version is 2, but the file no longer matches it, so it is not marked as
        // current.
        Assert.False(Documents.Versions(CommonDocument.Path)[0].Current);

        // This save adds two versions: the hand-edited text is kept as 3 before the new text
        // becomes 4.
        await Documents.SaveAsync(CommonDocument.Path, original, Now.AddMinutes(1), default);

        Assert.Equal(byHand, Documents.ReadVersion(CommonDocument.Path, 3));
        Assert.Equal(4, Documents.Versions(CommonDocument.Path)[0].Number);
    }

    [Theory]
    [InlineData("/.history/Ferrovane/acomman.xml/000001-20261224T080000000Z.xml")]
    [InlineData("/Ferrovane/.acomman.xml.1.saving")]
    public async Task Kept_versions_and_saves_in_progress_are_never_served(string target)
    {
        // Even an unchanged text creates version 1, which is the file the first row asks for.
        await Documents.SaveAsync(CommonDocument.Path, Common, Now, default);
        await File.WriteAllTextAsync(Path.Combine(folder, "Ferrovane", ".acomman.xml.1.saving"), "half");
        // Shows that the requested file exists, so the 404 below is a refusal to serve it and not
        // a plain miss.
        Assert.True(File.Exists(Path.Combine(folder, target.TrimStart('/'))));
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync(content);
        using HttpResponseMessage response = await service.Http.GetAsync(target);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task Only_the_two_configuration_documents_are_edited()
    {
        // The text is valid, so only the path can be the reason for refusing it.
        Assert.False((await Documents.SaveAsync("/Ferrovane/other.xml", Common, Now, default)).Saved);
        Assert.Null(Documents.Read("/Ferrovane/menuad.png"));
        Assert.NotNull(Documents.Read(MenuAdDocument.Path));
    }

    private string Served(string path) => System.Text.Encoding.UTF8.GetString(content.Lookup(path, "http://x")!.Value.Body);

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
