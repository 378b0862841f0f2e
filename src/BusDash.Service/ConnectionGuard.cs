using System.Diagnostics.CodeAnalysis;
using System.Net;
using BusDash.Service.Monitoring;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace BusDash.Service;

/// <summary>
/// Holds the server to <see cref="Limit"/> connections open at once, each a file handle. Kestrel's
/// own limit refuses a connection only once it has accepted it, and its accept loop takes every
/// connection waiting, so a flood would still open a handle for each; here the transport accepts no
/// more than the limit, and the rest wait in the system's backlog (beyond it the system turns them
/// away). So that a flood of idle connections does not keep every other client waiting, once the
/// connections open come within a few of the limit the oldest that has not sent a request yet is
/// closed for each that arrives: the flood closes its own. A connection that has sent a request is
/// left to Kestrel's timeouts. What it closes is logged a few lines a minute.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The semaphore's wait handle is never asked for, so it holds nothing to release; and connections still closing give their places back after the server is gone.")]
internal sealed partial class ConnectionGuard
{
    private readonly long closeAbove;
    private readonly SemaphoreSlim accepted;
    private readonly LogThrottle throttle;
    private readonly ILogger<ConnectionGuard> log;
    private readonly Lock gate = new();
    private readonly LinkedList<ConnectionContext> idle = [];
    private readonly Dictionary<string, LinkedListNode<ConnectionContext>> idleById = new(StringComparer.Ordinal);
    private readonly HashSet<string> closed = new(StringComparer.Ordinal);

    /// <summary>The connections in the server and not closed by the guard (one closed for room is counted once, when it is).</summary>
    private long open;

    private long closedUnlogged;

    public ConnectionGuard(long limit, LogThrottle throttle, ILogger<ConnectionGuard> log)
    {
        Limit = limit;
        // The room kept for connections arriving while the ones closed for them are still closing.
        closeAbove = limit - Math.Clamp(limit / 32, Math.Min(8, limit / 2), 256);
        accepted = new SemaphoreSlim((int)Math.Min(limit, int.MaxValue));
        (this.throttle, this.log) = (throttle, log);
    }

    /// <summary>The most connections open at once.</summary>
    public long Limit { get; }

    /// <summary>The transport <paramref name="sockets"/>, accepting no connection beyond the limit.</summary>
    public IConnectionListenerFactory Transport(IConnectionListenerFactory sockets) => new GuardedTransport(sockets, accepted);

    /// <summary>The connection middleware: every connection passes it before TLS and HTTP.</summary>
    public ConnectionDelegate Guard(ConnectionDelegate next) => async connection =>
    {
        List<ConnectionContext> closing = [];
        lock (gate)
        {
            open++;
            idleById[connection.ConnectionId] = idle.AddLast(connection);
            while (open > closeAbove && idle.First!.Value != connection)
            {
                ConnectionContext oldest = idle.First.Value;
                closing.Add(oldest);
                idleById.Remove(oldest.ConnectionId);
                idle.RemoveFirst();
                closed.Add(oldest.ConnectionId);
                open--;
            }
        }
        foreach (ConnectionContext oldest in closing)
            oldest.Abort(new ConnectionAbortedException("closed, idle, to make room for a new connection"));
        if (closing.Count > 0)
        {
            Interlocked.Add(ref closedUnlogged, closing.Count);
            if (throttle.Allow("idle connections closed", out _))
                IdleClosed(log, Limit, Interlocked.Exchange(ref closedUnlogged, 0));
        }
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            lock (gate)
            {
                if (!closed.Remove(connection.ConnectionId))
                    open--;
                if (idleById.Remove(connection.ConnectionId, out LinkedListNode<ConnectionContext>? node))
                    idle.Remove(node);
            }
        }
    };

    /// <summary>A request has come on the connection: it is in use, and no longer closed for room.</summary>
    public void RequestStarted(string connectionId)
    {
        lock (gate)
        {
            if (idleById.Remove(connectionId, out LinkedListNode<ConnectionContext>? node))
                idle.Remove(node);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Closed} idle connection(s) closed since the last such line, to keep room within the limit of {Limit} connections open at once")]
    private static partial void IdleClosed(ILogger logger, long limit, long closed);

    /// <summary>The system's sockets, whose listeners take a connection only while fewer than the limit are open.</summary>
    private sealed class GuardedTransport(IConnectionListenerFactory sockets, SemaphoreSlim accepted) : IConnectionListenerFactory, IConnectionListenerFactorySelector
    {
        public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
            new GuardedListener(await sockets.BindAsync(endpoint, cancellationToken).ConfigureAwait(false), accepted);

        public bool CanBind(EndPoint endpoint) => sockets is not IConnectionListenerFactorySelector selector || selector.CanBind(endpoint);
    }

    /// <summary>Takes a place before it accepts; the connection gives it back once it is closed.</summary>
    private sealed class GuardedListener(IConnectionListener inner, SemaphoreSlim accepted) : IConnectionListener
    {
        private readonly CancellationTokenSource unbound = new();

        public EndPoint EndPoint => inner.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            try
            {
                await accepted.WaitAsync(unbound.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Unbound while at the limit: the accept loop ends as it does on the transport's own.
                return null;
            }
            ConnectionContext? connection;
            try
            {
                connection = await inner.AcceptAsync(cancellationToken).ConfigureAwait(false);
            }
            catch
            {
                accepted.Release();
                throw;
            }
            if (connection is null)
                accepted.Release();
            else
                connection.ConnectionClosed.Register(() => accepted.Release());
            return connection;
        }

        public async ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            await unbound.CancelAsync().ConfigureAwait(false);
            await inner.UnbindAsync(cancellationToken).ConfigureAwait(false);
        }

        public async ValueTask DisposeAsync()
        {
            await unbound.CancelAsync().ConfigureAwait(false);
            unbound.Dispose();
            await inner.DisposeAsync().ConfigureAwait(false);
        }
    }
}
