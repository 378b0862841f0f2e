namespace BusDash.Engine.Bridge;

/// <summary>
/// Marks a component's method that the platform side may call by name, with one text argument.
/// No other method is reachable through <see cref="BridgeMessages"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BridgeMessageAttribute : Attribute;
