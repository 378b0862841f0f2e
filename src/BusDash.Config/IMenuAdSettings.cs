namespace BusDash.Config;

/// <summary>What the menu advert document sets; see <see cref="ICommonSettings"/>.</summary>
public interface IMenuAdSettings : IPushIdentifiers
{
    string MenuAdImgLink { get; set; }

    string MenuAdLinkTo { get; set; }

    string MgLink { get; set; }

    string ExitLink { get; set; }

    /// <summary>Whether the application's own element was found (otherwise "common" is read, when there is one).</summary>
    void ElementChosen(bool own);

    /// <summary>Every link is read: the steps after them (the game preloads its pages, fetches the picture, starts the push service).</summary>
    void LinksRead(ConfigRows rows);
}
