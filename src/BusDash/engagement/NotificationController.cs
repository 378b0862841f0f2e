using BusDash.Platform;

namespace BusDash.Engagement;

/// <summary>
/// The push-notification scheduler. The configuration documents hand it the push service's
/// identifiers; for now setting up the push service records which identifiers it would use.
/// </summary>
public sealed class NotificationController : Component
{
    [ThreadStatic]
    public static NotificationController? instance;

    public string OneSignalAppID = "";
    public string GoogleProjectID = "";

    protected override void Awake() => instance = this;

    /// <summary>Starts the push service with the identifiers held at this moment.</summary>
    public void initOneSignalLocally() =>
        Engine.Log.Info($"initOneSignalLocally OneSignalAppID=\"{OneSignalAppID}\"");
}
