namespace BusDash.Engine.Online;

/// <summary>
/// Sign-in of this installation: the service answers a player id and a token once; they are kept in
/// the credentials file and carried by every later call of the other clients.
/// </summary>
public sealed class PlayerClient
{
    private readonly ServiceConnection connection;
    private readonly CredentialsFile file;
    private readonly string service;
    private readonly string? otherService;
    private PlayerCredentials? credentials;
    private ServiceCall<PlayerCredentials>? signingIn;

    internal PlayerClient(ServiceConnection connection, CredentialsFile file, string service)
    {
        this.connection = connection;
        this.file = file;
        this.service = service;
        PlayerCredentials? held = connection.IsOffline ? null : file.LoadAny();
        credentials = held?.Service == service ? held : null;
        otherService = credentials is null ? held?.Service : null;
    }

    /// <summary>Why this installation has no player to sign in without asking, for the log; null once it has one.</summary>
    public string? SignedOutReason =>
        IsSignedIn ? null
        : connection.IsOffline ? ServiceConnection.OffError
        : connection.RefusedToken is not null ? "the service no longer knows this installation's player"
        : otherService is not null ? $"this installation's player belongs to another service ({otherService}), not {service}"
        : "this installation has no player on the service yet";

    /// <summary>
    /// This installation's player on the service, or null before a sign-in has succeeded and once the
    /// service has refused its token: the next sign-in then registers the installation anew.
    /// </summary>
    public PlayerCredentials? Credentials
    {
        get
        {
            if (signingIn is { IsDone: true } done)
            {
                credentials = done.Value ?? credentials;
                signingIn = null;
            }
            if (credentials is not null && credentials.Token == connection.RefusedToken)
                credentials = null;
            return credentials;
        }
    }

    public bool IsSignedIn => Credentials is not null;

    /// <summary>Signs this installation in as a new player named <paramref name="name"/>; a signed-in installation is answered at once with its player.</summary>
    public ServiceCall<PlayerCredentials> SignIn(string name)
    {
        if (Credentials is PlayerCredentials known)
            return ServiceConnection.Finished("sign-in", new ServiceResult<PlayerCredentials>(known, null, 200));
        if (signingIn is not null)
            return signingIn;
        signingIn = connection.Send(HttpMethod.Post, "/v1/players", null, new { name }, answer =>
        {
            var signedIn = new PlayerCredentials(service, answer.Text("player_id"), answer.Text("token"));
            // Written on the call's worker, so the main thread never waits for the disk.
            file.Save(signedIn);
            return signedIn;
        });
        return signingIn;
    }

    public ServiceCall<Done> Rename(string name) =>
        Credentials is PlayerCredentials c
            ? connection.Send(HttpMethod.Put, $"/v1/players/{c.PlayerId}", c.Token, new { name }, _ => Done.Instance)
            : NotSignedIn<Done>("rename");

    internal static ServiceCall<T> NotSignedIn<T>(string what) where T : class =>
        ServiceConnection.Finished(what, ServiceResult<T>.Failed("not signed in"));
}
