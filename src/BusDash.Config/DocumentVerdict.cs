namespace BusDash.Config;

/// <summary>What a check of a document found: its kind, and where the game would stop reading it and why (none when it reads to the end).</summary>
public sealed record DocumentVerdict(DocumentKind Kind, ConfigStop? Stop)
{
    /// <summary>Whether the game applies every row.</summary>
    public bool ReadsToTheEnd => Kind is DocumentKind.Common or DocumentKind.MenuAd && Stop is null;
}
