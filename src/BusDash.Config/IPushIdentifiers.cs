namespace BusDash.Config;

/// <summary>Where the push service's identifiers from a document go.</summary>
public interface IPushIdentifiers
{
    string OneSignalAppID { get; set; }

    string GoogleProjectID { get; set; }
}
