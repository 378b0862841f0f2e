using System.Globalization;
using System.Text;
using BusDash.Config;

namespace BusDash.Service;

/// <summary>
/// The common configuration and menu advert documents of a content folder, editable: a save that
/// the game would read to the end replaces the document atomically, and every save is kept, the last
/// <see cref="KeptVersions"/>, in the hidden folder ".history" (which the content never serves).
/// The first save of a document keeps the one it replaces too, so it can be restored.
/// </summary>
public sealed class DocumentFolder(string root) : IEditableDocuments
{
    public const int KeptVersions = 20;

    public const string HistoryFolder = ".history";

    private const string TimeFormat = "yyyyMMdd'T'HHmmssfff'Z'";

    private static readonly Dictionary<string, DocumentKind> Kinds = new(StringComparer.Ordinal)
    {
        [CommonDocument.Path] = DocumentKind.Common,
        [MenuAdDocument.Path] = DocumentKind.MenuAd,
    };

    private readonly Lock saving = new();

    public string? Read(string path)
    {
        return Kinds.ContainsKey(path) && File.Exists(Live(path)) ? File.ReadAllText(Live(path)) : null;
    }

    public Task<DocumentSave> SaveAsync(string path, string text, DateTimeOffset now, CancellationToken cancel) => Task.FromResult(Save(path, text, now));

    private DocumentSave Save(string path, string text, DateTimeOffset now)
    {
        if (!Kinds.TryGetValue(path, out DocumentKind kind))
            return DocumentSave.Refused("(document)", $"{path} is not a configuration document the console edits");
        DocumentVerdict verdict = DocumentCheck.Check(text);
        if (verdict.Kind != kind && verdict.Kind is DocumentKind.Common or DocumentKind.MenuAd)
            return DocumentSave.Refused(verdict.Kind == DocumentKind.Common ? CommonDocument.Root : MenuAdDocument.Root, $"{path} must be a {Describe(kind)}, and this is a {Describe(verdict.Kind)}");
        if (!verdict.ReadsToTheEnd)
            return DocumentSave.Refused(verdict.Stop!.Row, verdict.Stop.Reason);
        lock (saving)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            List<(int Number, string File)> kept = Kept(path);
            string current = Live(path);
            // The document as it was before the console's first save of it, or as edited by hand since.
            if (File.Exists(current) && (kept.Count == 0 || !SameBytes(kept[0].File, current)) && !File.ReadAllBytes(current).AsSpan().SequenceEqual(bytes))
                Keep(path, kept, File.ReadAllBytes(current), new DateTimeOffset(File.GetLastWriteTimeUtc(current), TimeSpan.Zero));
            Keep(path, kept, bytes, now);
            AtomicFile.Write(current, bytes);
            foreach ((_, string old) in kept.Skip(KeptVersions))
                File.Delete(old);
            return DocumentSave.Done;
        }
    }

    public IReadOnlyList<DocumentVersion> Versions(string path)
    {
        if (!Kinds.ContainsKey(path))
            return [];
        string current = Live(path);
        bool exists = File.Exists(current);
        return [.. Kept(path).Take(KeptVersions).Select((v, i) => new DocumentVersion(v.Number, SavedAt(v.File), new FileInfo(v.File).Length, i == 0 && exists && SameBytes(v.File, current)))];
    }

    public string? ReadVersion(string path, int number)
    {
        return Kinds.ContainsKey(path) && Kept(path).FirstOrDefault(v => v.Number == number).File is string file ? File.ReadAllText(file) : null;
    }

    private static string Describe(DocumentKind kind) => kind == DocumentKind.Common ? "common configuration document" : "menu advert document";

    private string Live(string path) => Path.Combine(root, path.TrimStart('/'));

    private string History(string path) => Path.Combine(root, HistoryFolder, path.TrimStart('/'));

    /// <summary>The versions of <paramref name="path"/> on disk, the newest first; named NUMBER-TIME.xml.</summary>
    private List<(int Number, string File)> Kept(string path)
    {
        string folder = History(path);
        if (!Directory.Exists(folder))
            return [];
        var kept = new List<(int, string)>();
        foreach (string file in Directory.EnumerateFiles(folder, "*.xml"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            int dash = name.IndexOf('-', StringComparison.Ordinal);
            if (dash > 0 && int.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int number))
                kept.Add((number, file));
        }
        return [.. kept.OrderByDescending(k => k.Item1)];
    }

    private void Keep(string path, List<(int Number, string File)> kept, byte[] bytes, DateTimeOffset at)
    {
        int number = kept.Count == 0 ? 1 : kept[0].Number + 1;
        string file = Path.Combine(History(path), string.Create(CultureInfo.InvariantCulture, $"{number:D6}-{at.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture)}.xml"));
        AtomicFile.Write(file, bytes);
        kept.Insert(0, (number, file));
    }

    private static DateTimeOffset SavedAt(string file)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        return DateTime.TryParseExact(name[(name.IndexOf('-', StringComparison.Ordinal) + 1)..], TimeFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTime utc)
            ? new DateTimeOffset(utc, TimeSpan.Zero)
            : DateTimeOffset.MinValue;
    }

    private static bool SameBytes(string a, string b) => File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
}
