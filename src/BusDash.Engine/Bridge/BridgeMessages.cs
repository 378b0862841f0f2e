using BusDash.Engine.Core;
using BusDash.Engine.Scheduling;

namespace BusDash.Engine.Bridge;

/// <summary>A message of the platform side: an operation of the object named <see cref="Target"/>, with its one text argument.</summary>
public readonly record struct BridgeMessage(string Target, string Operation, string Argument);

/// <summary>
/// The road from the platform side back into the game: messages addressed to an object by name and
/// to one of its components' operations by name. They are sent on the main thread and delivered at
/// the start of the next frame, to methods marked
/// <see cref="BridgeMessageAttribute"/> only; a message for no such object or operation, or with an
/// argument longer than any the game takes, is logged and dropped.
/// </summary>
public sealed class BridgeMessages
{
    public const int MaxArgumentLength = 2048;

    private readonly Queue<BridgeMessage> waiting = new();
    private readonly GameEngine engine;

    internal BridgeMessages(GameEngine engine) => this.engine = engine;

    /// <summary>Messages sent and not yet delivered.</summary>
    public int Pending => waiting.Count;

    public void Send(string target, string operation, string? argument) =>
        waiting.Enqueue(new BridgeMessage(target, operation, argument ?? ""));

    /// <summary>Delivers what was sent before this frame; a message sent while delivering waits for the next frame.</summary>
    internal void Deliver()
    {
        for (int count = waiting.Count; count > 0; count--)
            DeliverOne(waiting.Dequeue());
    }

    private void DeliverOne(BridgeMessage message)
    {
        if (message.Argument.Length > MaxArgumentLength)
        {
            engine.Log.Warning($"bridge message {message.Operation} dropped: its argument is {message.Argument.Length} characters long, more than {MaxArgumentLength}");
            return;
        }
        if (engine.Find(message.Target) is not GameObject target)
        {
            engine.Log.Warning($"bridge message {message.Operation} dropped: no active object '{message.Target}'");
            return;
        }
        bool delivered = false;
        foreach (Component component in target.Components)
        {
            if (MethodLookup.FindMessage(component, message.Operation) is Action<string> operation)
            {
                operation(message.Argument);
                delivered = true;
            }
        }
        if (!delivered)
            engine.Log.Warning($"bridge message {message.Operation} dropped: '{message.Target}' has no such operation");
    }
}
