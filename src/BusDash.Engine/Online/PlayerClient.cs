using BusDash.Engine.Logging;

namespace BusDash.Engine.Online;

/// <summary>
/// Sign-in of this installation: the service answers a player id and a token once; they are kept in
/// the credentials file and carried by every later call of the other clients. Credentials the service
/// refuses (a 401, or a 403 that says the token is another player's) are lost: the installation may
/// then sign in anew as a new player, once in a run, so that a service that refuses every token is
/// not asked for player after player.
/// </summary>
public sealed class PlayerClient
{
    private readonly ServiceConnection connection;
    private readonly CredentialsFile file;
    private readonly string service;
    private readonly DebugLog? log;
    private readonly string? otherService;
    private PlayerCredentials? credentials;
    private ServiceCall<PlayerCredentials>? signingIn;

    /// <summary>The sign-in in flight replaces refused credentials.</summary>
    private bool signingInAnew;

    /// <summary>A sign-in anew has succeeded in this run: refused credentials are not replaced again before the next start.</summary>
    private bool signedInAnew;

    internal PlayerClient(ServiceConnection connection, CredentialsFile file, string service, DebugLog? log)
    {
        this.connection = connection;
        this.file = file;
        this.service = service;
        this.log = log;
        PlayerCredentials? held = connection.IsOffline ? null : file.LoadAny();
        credentials = held?.Service == service ? held : null;
        otherService = credentials is null ? held?.Service : null;
    }

    /// <summary>Why this installation has no player to sign in without asking, for the log; null once it has one.</summary>
    public string? SignedOutReason =>
        IsSignedIn ? null
        : connection.IsOffline ? ServiceConnection.OffError
        : connection.HasRefused && signedInAnew ? $"the service refused this installation's new player as well ({connection.LastRefusal}); it signs in anew at the next start"
        : connection.HasRefused ? $"the service refused this installation's player ({connection.LastRefusal})"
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
                signedInAnew |= signingInAnew && done.Value is not null;
                signingIn = null;
            }
            if (credentials is not null && connection.IsRefused(credentials.Token))
            {
                credentials = null;
                log?.Warning(signedInAnew
                    ? $"The service refused this installation's new player as well ({connection.LastRefusal}): it is not signed in anew before the next start."
                    : $"The service refused this installation's player ({connection.LastRefusal}): it is signed out.");
            }
            return credentials;
        }
    }

    public bool IsSignedIn => Credentials is not null;

    /// <summary>Whether the service has refused this installation's player and a sign-in may still replace it in this run.</summary>
    public bool CanSignInAnew => !IsSignedIn && connection.HasRefused && !signedInAnew;

    /// <summary>
    /// Signs this installation in as a new player named <paramref name="name"/>; a signed-in installation is
    /// answered at once with its player. After a sign-in that replaced refused credentials, a refusal of
    /// the new ones is answered at once with a failure until the next start.
    /// </summary>
    public ServiceCall<PlayerCredentials> SignIn(string name)
    {
        if (Credentials is PlayerCredentials known)
            return ServiceConnection.Finished("sign-in", new ServiceResult<PlayerCredentials>(known, null, 200));
        if (signingIn is not null)
            return signingIn;
        if (connection.HasRefused && signedInAnew)
            return ServiceConnection.Finished("sign-in", ServiceResult<PlayerCredentials>.Failed("the service refused this installation's new player as well; it signs in anew at the next start"));
        signingInAnew = connection.HasRefused;
        if (signingInAnew)
            log?.Info("Signing this installation in anew as a new player.");
        signingIn = connection.Send(HttpMethod.Post, "/v1/players", null, new { name }, answer =>
        {
            string id = answer.Text("player_id");
            string token = answer.Text("token");
            if (!CredentialForms.IsPlayerId(id) || !CredentialForms.IsToken(token))
                throw new FormatException("player_id or token is not of the form the service issues");
            var signedIn = new PlayerCredentials(service, id, token);
            // Written on the call's worker, so the main thread never waits for the disk.
            file.Save(signedIn);
            return signedIn;
        });
        return signingIn;
    }

    public ServiceCall<Done> Rename(string name) =>
        Credentials is PlayerCredentials c
            ? connection.Send(HttpMethod.Put, CredentialForms.PlayerPath(c), c.Token, new { name }, _ => Done.Instance)
            : NotSignedIn<Done>("rename");

    internal static ServiceCall<T> NotSignedIn<T>(string what) where T : class =>
        ServiceConnection.Finished(what, ServiceResult<T>.Failed("not signed in"));
}
