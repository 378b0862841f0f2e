/*
 * Plays the freedesktop notification service on the bus at a given address. Start connects,
 * registers the object as its own method handler and claims the service name; from then on the bus
 * library calls HandleMethodAsync for each request. Notify and CloseNotification are recorded in
 * queues for the test to inspect, and Click sends the signal a desktop sends when a notification
 * is activated.
 */
using System.Collections.Concurrent;
using BusDash.Engine.Notifications;
using Tmds.DBus.Protocol;

namespace BusDash.Tests.Support;

/// <summary>The desktop's notification service as a test plays it on a private bus: it records what it is asked to show and close, and clicks on request.</summary>
public sealed class FakeNotificationServer : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection bus;
    /// <summary>
    /// The last id given out; the first notification gets 1, because the increment returns the new
    /// value and the protocol reserves 0.
    /// </summary>
    private uint lastId;

    private FakeNotificationServer(string address) => bus = new DBusConnection(address);

    /// <summary>
    /// Concurrent because the bus connection adds entries from its own processing while the test
    /// reads them.
    /// </summary>
    public ConcurrentQueue<(uint Id, string App, string Icon, string Title, string Body, string[] Actions)> Shown { get; } = new();

    public ConcurrentQueue<uint> Closed { get; } = new();

    public string Path => DesktopNotifications.ObjectPath;

    public bool HandlesChildPaths => false;

    public static FakeNotificationServer Start(string address)
    {
        var server = new FakeNotificationServer(address);
        server.bus.ConnectAsync().AsTask().GetAwaiter().GetResult();
        // The handler is in place before the name is claimed, so a client that finds the service
        // by name already gets answers.
        server.bus.AddMethodHandler(server);
        server.bus.RequestNameAsync(DesktopNotifications.Service, RequestNameOptions.Default).GetAwaiter().GetResult();
        return server;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        Message request = context.Request;
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                Reader r = request.GetBodyReader();
                string app = r.ReadString();
                // The id of a notification to replace, read only to move the reader on: arguments
                // must be taken in the order they were sent. Every call therefore gets a fresh id,
                // and the arguments after the actions stay unread.
                r.ReadUInt32();
                string icon = r.ReadString();
                string title = r.ReadString(), body = r.ReadString();
                string[] actions = r.ReadArrayOfString();
                uint id = Interlocked.Increment(ref lastId);
                // Recorded before the reply goes out, so a client that has its id can count on the
                // entry being there.
                Shown.Enqueue((id, app, icon, title, body, actions));
                using MessageWriter writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(id);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "CloseNotification":
            {
                Closed.Enqueue(request.GetBodyReader().ReadUInt32());
                using MessageWriter writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "GetServerInformation":
            {
                using MessageWriter writer = context.CreateReplyWriter("ssss");
                writer.WriteString("test notifications");
                writer.WriteString("BusDash tests");
                writer.WriteString("1");
                writer.WriteString("1.2");
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>The player clicks the notification <paramref name="id"/> on the desktop.</summary>
    public void Click(uint id)
    {
        using MessageWriter writer = bus.GetMessageWriter();
        // No destination makes this a broadcast. The signature "us" has to match the two writes
        // below: the id, then the action key.
        writer.WriteSignalHeader(null, Path, DesktopNotifications.Service, "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString("default");
        bus.TrySendMessage(writer.CreateMessage());
    }

    public void Dispose() => bus.Dispose();
}
