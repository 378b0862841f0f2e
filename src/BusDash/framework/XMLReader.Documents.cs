using BusDash.Config;

namespace BusDash.Framework;

public sealed partial class XMLReader
{
    public const int MaxMoreGames = CommonDocument.MaxMoreGames;

    /// <summary>Applies <see cref="MainNode"/> row by row; a bad row ends the reading with the rows before it applied.</summary>
    public void ReadAllCommonXmlData()
    {
        if (CommonDocumentReader.Read(MainNode, new AdManagerSettings(this, Ad, Push), Report) is ConfigStop stop)
            Stopped(stop, "common configuration");
    }

    /// <summary>Applies <see cref="MainMenuAdNode"/>: this application's element, or "common".</summary>
    public void ReadMenuAdXmlData()
    {
        if (MenuAdDocumentReader.Read(MainMenuAdNode, Engine.Deployment.PackageId, new AdManagerSettings(this, Ad, Push), Report) is ConfigStop stop)
            Stopped(stop, "menu advert");
    }

    private void Stopped(ConfigStop stop, string document) =>
        Engine.Log.Warning($"The {document} document stops being read at {stop.Row}: {stop.Reason}. The rows after it keep their values.");
}
