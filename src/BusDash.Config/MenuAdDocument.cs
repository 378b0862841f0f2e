namespace BusDash.Config;

/// <summary>
/// The menu advert document (root "games"): one element per application, named by its package
/// identifier, and "common" for every other application. A game reads its own element, or "common".
/// </summary>
public static class MenuAdDocument
{
    public const string Root = "games";

    /// <summary>The document's place in a content folder; the game asks for it on each game category's path.</summary>
    public const string Path = "/Ferrovane/menuad.xml";

    public const string Common = "common";

    /// <summary>The push identifiers, read from an application's own element only.</summary>
    public static ConfigRow Push(string element) => new(element, "onesignal", ValueForm.PushIdentifiers, "OneSignalAppID, GoogleProjectID", "Push service app id and project number, joined by \"_\" (this application's own element only)");

    /// <summary>The links every element must have, in the order they are applied.</summary>
    public static IReadOnlyList<ConfigRow> Links(string element) =>
    [
        new(element, "mimg", ValueForm.Text, "MenuAdImgLink", "Menu advert picture (empty: no menu advert)"),
        new(element, "linkto", ValueForm.Text, "MenuAdLinkTo", "Opened when the menu advert is tapped"),
        new(element, "MgLink", ValueForm.Text, "MgLink", "More-games page"),
        new(element, "exitLink", ValueForm.Text, "ExitLink", "Exit page"),
    ];
}
