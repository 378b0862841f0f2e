using System.Net;
using System.Net.Sockets;
using BusDash.Service.Limits;
using BusDash.Service.Operations;
using BusDash.Service.Store;
using Microsoft.Extensions.Configuration;

namespace BusDash.Service;

/// <summary>How one copy of the service is started.</summary>
public sealed record ServerOptions
{
    /// <summary>Addresses to listen on; port 0 lets the system choose (read it from <see cref="RunningServer.Address"/>).</summary>
    public IReadOnlyList<string> Urls { get; init; } = ["http://127.0.0.1:0"];

    /// <summary>
    /// A TCP socket already bound and listening, served instead of <see cref="Urls"/> (the server takes
    /// it over). Its address is known before the server starts, and connections made meanwhile wait in
    /// its backlog until the server accepts them.
    /// </summary>
    public Socket? Listener { get; init; }

    /// <summary>The SQLite file of the players, scores, achievements and notifications; none: only the content is answered.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>A store opened by the host, served instead of opening <see cref="DatabasePath"/>; the host disposes it.</summary>
    public IServiceStore? Store { get; init; }

    /// <summary>
    /// Why the host has no store for the API it wanted to serve: the API then answers every call with
    /// 503 and this reason, and the content is served as usual.
    /// </summary>
    public string? StoreUnavailable { get; init; }

    /// <summary>The configuration documents and pictures; none: only the service's API is answered.</summary>
    public IContentSource? Content { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// What "{host}" becomes in the documents: the address the players reach the service at. None:
    /// the scheme and host each request was made to (as a trusted proxy forwarded them).
    /// </summary>
    public Uri? PublicUrl { get; init; }

    /// <summary>
    /// The proxies whose X-Forwarded-For, -Proto and -Host are believed. With neither these nor
    /// <see cref="KnownNetworks"/> given, those on the loopback addresses.
    /// </summary>
    public IReadOnlyList<IPAddress>? KnownProxies { get; init; }

    /// <summary>The networks whose proxies' forwarded headers are believed; see <see cref="KnownProxies"/>.</summary>
    public IReadOnlyList<IPNetwork>? KnownNetworks { get; init; }

    /// <summary>Kestrel's ("Kestrel:…": endpoints, certificates) and the log's ("Logging:…") settings; none: the defaults.</summary>
    public IConfiguration? Settings { get; init; }

    /// <summary>
    /// The operator's secret: with one, the moderation and operations endpoints under /v1/operator
    /// answer a request that carries it; without one they are not there (404). Never logged.
    /// </summary>
    public string? OperatorToken { get; init; }

    /// <summary>
    /// Whether the operator console (served with <see cref="OperatorToken"/>) answers loopback addresses
    /// only, as the game's own service does: any other gets 404.
    /// </summary>
    public bool ConsoleOnLoopbackOnly { get; init; }

    /// <summary>How far a player's score may rise; none: every score is taken.</summary>
    public ScoreLimits ScoreLimits { get; init; } = ScoreLimits.None;

    /// <summary>Requests a client address and a player may make; none: no limit.</summary>
    public RateLimits? RateLimits { get; init; }

    /// <summary>Copies of the database: how often by themselves (none: only when asked) and how many are kept.</summary>
    public BackupSettings Backups { get; init; } = new();

    /// <summary>A program of its own: logs to the console, each request too, and stops on Ctrl+C or SIGTERM. Hosted in another program it does neither.</summary>
    public bool OwnsProcess { get; init; }
}
