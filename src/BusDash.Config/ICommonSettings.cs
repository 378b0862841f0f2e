namespace BusDash.Config;

/// <summary>
/// What the common configuration document sets, row by row. The game's ad manager stands behind it;
/// so does a plain record of the values when a document is only being checked.
/// </summary>
public interface ICommonSettings : IPushIdentifiers
{
    List<int> RatingPopInLevels { get; }

    List<int> SharingPopInLevels { get; }

    int RateCoins { get; set; }

    int ShareCoins { get; set; }

    List<int> RotationAdsList { get; }

    List<int> RotationVideoAdsList { get; }

    string RateDesc { get; set; }

    string ShareDesc { get; set; }

    float LcAdDelay { get; set; }

    float LfAdDelay { get; set; }

    float PreLfAdDelay { get; set; }

    float LsAdDelay { get; set; }

    int AdDelay { get; set; }

    string ShareUrl { get; set; }

    /// <summary>The page switches; the numbers of "pages" are written into it from element 0 on.</summary>
    int[] AdInPages { get; }

    /// <summary>Both rotations are read: the step between them and the texts (the game resets its rotation positions).</summary>
    void RotationsRead(ConfigRows rows);

    /// <summary>The more-games entries of <paramref name="pictures"/> and their <paramref name="targets"/> (as many as were found, maybe fewer).</summary>
    void MoreGamesRead(ConfigRows rows, IReadOnlyList<string> pictures, IReadOnlyList<string> targets);
}
