using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;

namespace BusDash.Service.Console;

/// <summary>
/// The console's sessions, kept by the server: the cookie holds only a random session id, so a
/// sign-out ends the session for good, and a session expires on the server's clock. At most
/// <see cref="MaxSessions"/> live at once (the oldest give way); a restart ends them all.
/// </summary>
internal sealed class ConsoleSessions(TimeProvider clock) : ITicketStore
{
    public const int MaxSessions = 64;

    private readonly ConcurrentDictionary<string, AuthenticationTicket> sessions = new(StringComparer.Ordinal);

    public int Count => sessions.Count;

    public Task<string> StoreAsync(AuthenticationTicket ticket)
    {
        string id = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        DropExpired();
        foreach (string oldest in sessions.OrderBy(s => s.Value.Properties.IssuedUtc).Take(Math.Max(0, sessions.Count - MaxSessions + 1)).Select(s => s.Key))
            sessions.TryRemove(oldest, out _);
        sessions[id] = ticket;
        return Task.FromResult(id);
    }

    public Task RenewAsync(string key, AuthenticationTicket ticket)
    {
        if (sessions.ContainsKey(key))
            sessions[key] = ticket;
        return Task.CompletedTask;
    }

    public Task<AuthenticationTicket?> RetrieveAsync(string key)
    {
        if (!sessions.TryGetValue(key, out AuthenticationTicket? ticket))
            return Task.FromResult<AuthenticationTicket?>(null);
        if (Expired(ticket))
        {
            sessions.TryRemove(key, out _);
            return Task.FromResult<AuthenticationTicket?>(null);
        }
        return Task.FromResult<AuthenticationTicket?>(ticket);
    }

    public Task RemoveAsync(string key)
    {
        sessions.TryRemove(key, out _);
        return Task.CompletedTask;
    }

    private bool Expired(AuthenticationTicket ticket) => ticket.Properties.ExpiresUtc is not DateTimeOffset expires || expires <= clock.GetUtcNow();

    private void DropExpired()
    {
        foreach ((string key, AuthenticationTicket ticket) in sessions)
        {
            if (Expired(ticket))
                sessions.TryRemove(key, out _);
        }
    }
}
