/*
 * Holds the values that DocumentCheck has the two document readers write, so a check can run the
 * readers' own code without touching the game's settings. The readers assign the scalar properties
 * and fill the lists and the array in place. Their callbacks between rows do nothing here, so only
 * a bad row can end the reading.
 */
namespace BusDash.Config;

/// <summary>The values a document sets, kept for a check of it: nothing runs between the rows.</summary>
internal sealed class CheckedSettings : ICommonSettings, IMenuAdSettings
{
    public List<int> RatingPopInLevels { get; } = [];

    public List<int> SharingPopInLevels { get; } = [];

    public int RateCoins { get; set; }

    public int ShareCoins { get; set; }

    public List<int> RotationAdsList { get; } = [];

    public List<int> RotationVideoAdsList { get; } = [];

    public string RateDesc { get; set; } = "";

    public string ShareDesc { get; set; } = "";

    public float LcAdDelay { get; set; }

    public float LfAdDelay { get; set; }

    public float PreLfAdDelay { get; set; }

    public float LsAdDelay { get; set; }

    public int AdDelay { get; set; }

    public string ShareUrl { get; set; } = "";

    /// <summary>
    /// Starts as six zeros. "1_0_3" overwrites the first three and leaves the rest at 0; a seventh
    /// number stops the reading.
    /// </summary>
    public int[] AdInPages { get; } = new int[CommonDocument.PageSwitches];

    public string OneSignalAppID { get; set; } = "";

    public string GoogleProjectID { get; set; } = "";

    public string MenuAdImgLink { get; set; } = "";

    public string MenuAdLinkTo { get; set; } = "";

    public string MgLink { get; set; } = "";

    public string ExitLink { get; set; } = "";

    public void RotationsRead(ConfigRows rows)
    {
    }

    public void MoreGamesRead(ConfigRows rows, IReadOnlyList<string> pictures, IReadOnlyList<string> targets)
    {
    }

    public void ElementChosen(bool own)
    {
    }

    public void LinksRead(ConfigRows rows)
    {
    }
}
