namespace BusDash.Config;

/// <summary>What a document is, as the game would take it.</summary>
public enum DocumentKind
{
    /// <summary>A common configuration document (root "GameData").</summary>
    Common,

    /// <summary>A menu advert document (root "games").</summary>
    MenuAd,

    /// <summary>Not XML the game can parse: it applies nothing.</summary>
    NotXml,

    /// <summary>XML with another root element: the game applies nothing.</summary>
    OtherRoot,

    /// <summary>Over the size the game downloads: it applies nothing.</summary>
    TooLarge,
}
