namespace BusDash.Engine.Online;

/// <summary>Notifications scheduled on the service for the signed-in player, and the marks of their delivery and opening.</summary>
public sealed class NotificationClient
{
    private readonly ServiceConnection connection;
    private readonly PlayerClient players;

    internal NotificationClient(ServiceConnection connection, PlayerClient players)
    {
        this.connection = connection;
        this.players = players;
    }

    public ServiceCall<PostedNotifications> Post(NotificationPayload payload) =>
        players.Credentials is PlayerCredentials c
            ? connection.Send(HttpMethod.Post, "/v1/notifications", c.Token, Body(payload), a =>
                new PostedNotifications([.. a.GetProperty("ids").EnumerateArray().Select(id => id.GetInt64())]))
            : PlayerClient.NotSignedIn<PostedNotifications>("post notification");

    /// <summary>Every notification of the player not delivered yet, the soonest first.</summary>
    public ServiceCall<NotificationList> Scheduled() => List("");

    /// <summary>The player's notifications whose time has come and that are not opened yet, delivered or not.</summary>
    public ServiceCall<NotificationList> Due() => List("/due");

    public ServiceCall<ScheduledNotification> MarkDelivered(long id) => Mark(id, "delivered");

    /// <summary>Marks the notification opened; marking it again changes nothing, so a call whose answer did not come may be made again.</summary>
    public ServiceCall<ScheduledNotification> MarkOpened(long id) => Mark(id, "opened");

    private ServiceCall<NotificationList> List(string which) =>
        players.Credentials is PlayerCredentials c
            ? connection.Send(HttpMethod.Get, CredentialForms.PlayerPath(c, "/notifications" + which), c.Token, null, a =>
                new NotificationList([.. a.GetProperty("notifications").EnumerateArray().Select(AnswerReading.Notification)]))
            : PlayerClient.NotSignedIn<NotificationList>("notifications");

    private ServiceCall<ScheduledNotification> Mark(long id, string state) =>
        players.Credentials is PlayerCredentials c
            ? connection.Send(HttpMethod.Post, CredentialForms.PlayerPath(c, $"/notifications/{id}/{state}"), c.Token, null, AnswerReading.Notification)
            : PlayerClient.NotSignedIn<ScheduledNotification>($"mark {state}");

    private static Dictionary<string, object> Body(NotificationPayload p)
    {
        var body = new Dictionary<string, object>(StringComparer.Ordinal);
        if (p.Data is not null)
            body["data"] = p.Data;
        body["contents"] = p.Contents;
        body["include_player_ids"] = p.IncludePlayerIds;
        body["send_after"] = p.SendAfter;
        return body;
    }
}
