namespace BusDash.Framework;

/// <summary>The push-notification service as the configuration documents set it up: its identifiers, then its start.</summary>
public interface IPushSetup
{
    string OneSignalAppID { get; set; }

    string GoogleProjectID { get; set; }

    /// <summary>Starts the push service with the identifiers set so far, or the built-in ones.</summary>
    void initOneSignalLocally();
}
