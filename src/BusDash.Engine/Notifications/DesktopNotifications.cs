using System.Collections.Concurrent;
using BusDash.Engine.Logging;
using Tmds.DBus.Protocol;

namespace BusDash.Engine.Notifications;

/// <summary>
/// Notifications on the desktop through the freedesktop notification service on the session bus.
/// Everything that touches the bus runs on workers: connecting, showing and closing never wait on the
/// caller's thread, and a desktop without a bus or without the service only costs a line in the log.
/// A click on a shown notification's default action is queued, and the game takes it on its own
/// thread with <see cref="TryTakeOpened"/>.
/// </summary>
public sealed class DesktopNotifications : IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>How long one call on the bus may take before it counts as failed.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly DebugLog log;
    private readonly string appName;
    private readonly string appIcon;
    private readonly Task<DBusConnection?> connecting;
    private readonly ConcurrentDictionary<uint, long> shown = new();
    private readonly ConcurrentQueue<long> opened = new();
    private readonly List<Task> inFlight = [];

    /// <param name="address">the bus address; null for none (every call does nothing)</param>
    /// <param name="appIcon">the path of the picture shown beside each notification; "" for the desktop's own</param>
    public DesktopNotifications(string? address, string appName, string appIcon, DebugLog log)
    {
        this.log = log;
        this.appName = appName;
        this.appIcon = appIcon;
        connecting = address is null or "" ? Task.FromResult<DBusConnection?>(null) : Task.Run(() => Connect(address));
    }

    /// <summary>None at all: for a headless run and an engine made without a launcher.</summary>
    public static DesktopNotifications Off(DebugLog log) => new(null, "", "", log);

    /// <summary>The session bus of this desktop session, or null when the environment names none.</summary>
    public static string? SessionBus => DBusAddress.Session;

    /// <summary>Whether the service answered on the bus; false until the connection is made, and for good when it is not.</summary>
    public bool IsAvailable => connecting is { IsCompletedSuccessfully: true, Result: not null };

    /// <summary>Shows a notification for the game's <paramref name="key"/>; its click comes back through <see cref="TryTakeOpened"/>.</summary>
    public void Show(long key, string title, string body) => Run("Notify", async bus =>
    {
        uint id = await bus.CallMethodAsync(NotifyMessage(bus, title, body), (m, _) => m.GetBodyReader().ReadUInt32()).WaitAsync(CallTimeout).ConfigureAwait(false);
        shown[id] = key;
    });

    /// <summary>Takes back every notification this run showed that is still on the desktop.</summary>
    public void CloseAll() => Run("CloseNotification", async bus =>
    {
        foreach (uint id in shown.Keys)
        {
            if (shown.TryRemove(id, out _))
                await bus.CallMethodAsync(CloseMessage(bus, id)).WaitAsync(CallTimeout).ConfigureAwait(false);
        }
    });

    /// <summary>The key of a notification the player clicked on the desktop since the last take, if any.</summary>
    public bool TryTakeOpened(out long key) => opened.TryDequeue(out key);

    /// <summary>Whether a call to the desktop's notification service has not been answered yet.</summary>
    public bool HasInFlight
    {
        get
        {
            lock (inFlight)
            {
                foreach (Task call in inFlight)
                {
                    if (!call.IsCompleted)
                        return true;
                }
                return false;
            }
        }
    }

    /// <summary>Blocks until the calls now in flight are done; only for simulated runs, where waiting costs no game time.</summary>
    public void WaitForInFlight()
    {
        Task[] pending;
        lock (inFlight)
        {
            inFlight.RemoveAll(t => t.IsCompleted);
            if (inFlight.Count == 0)
                return;
            pending = [.. inFlight];
        }
        Task.WaitAll(pending, CallTimeout * 2);
    }

    public void Dispose()
    {
        if (connecting is { IsCompletedSuccessfully: true, Result: DBusConnection bus })
            bus.Dispose();
        else
            connecting.ContinueWith(t => t.Result?.Dispose(), TaskScheduler.Default);
    }

    private async Task<DBusConnection?> Connect(string address)
    {
        var bus = new DBusConnection(address);
        try
        {
            await bus.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
            await bus.WatchSignalAsync(null, ObjectPath, Service, "ActionInvoked",
                (m, _) => { Reader r = m.GetBodyReader(); return (Id: r.ReadUInt32(), Action: r.ReadString()); },
                n => { if (n.HasValue && n.Value.Action == "default" && shown.TryRemove(n.Value.Id, out long key)) opened.Enqueue(key); },
                ObserverFlags.None, emitOnCapturedContext: false).AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
            await bus.WatchSignalAsync(null, ObjectPath, Service, "NotificationClosed",
                (m, _) => m.GetBodyReader().ReadUInt32(),
                n => { if (n.HasValue) shown.TryRemove(n.Value, out _); },
                ObserverFlags.None, emitOnCapturedContext: false).AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
            string server = await bus.CallMethodAsync(InfoMessage(bus), (m, _) => m.GetBodyReader().ReadString()).WaitAsync(CallTimeout).ConfigureAwait(false);
            log.Info($"desktop notifications: shown by {server}");
            return bus;
        }
        catch (Exception e)
        {
            log.Info($"desktop notifications: none on this desktop ({e.GetType().Name}: {e.Message}); the window's banner alone shows them.");
            bus.Dispose();
            return null;
        }
    }

    private void Run(string what, Func<DBusConnection, Task> call)
    {
        Task task = Task.Run(async () =>
        {
            if (await connecting.ConfigureAwait(false) is not DBusConnection bus)
                return;
            try
            {
                await call(bus).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                log.Warning($"desktop notifications: {what} failed ({e.GetType().Name}: {e.Message})");
            }
        });
        lock (inFlight)
        {
            inFlight.RemoveAll(t => t.IsCompleted);
            inFlight.Add(task);
        }
    }

    private MessageBuffer NotifyMessage(DBusConnection bus, string title, string body)
    {
        using MessageWriter writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString(appIcon);
        writer.WriteString(title);
        writer.WriteString(EscapeMarkup(body));
        writer.WriteArray(new[] { "default", "Open" });
        writer.WriteDictionary(new Dictionary<string, VariantValue>());
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    /// <summary>
    /// A notification service may read the body as markup, links and pictures among it; the game's text
    /// is plain, so its markup characters are sent as entities and show as themselves.
    /// </summary>
    public static string EscapeMarkup(string text) => text.Replace("&", "&amp;", StringComparison.Ordinal)
        .Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    private static MessageBuffer CloseMessage(DBusConnection bus, uint id)
    {
        using MessageWriter writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "CloseNotification", signature: "u");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }

    private static MessageBuffer InfoMessage(DBusConnection bus)
    {
        using MessageWriter writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "GetServerInformation");
        return writer.CreateMessage();
    }
}
