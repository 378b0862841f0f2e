namespace BusDash.Engine.Input;

/// <summary>What the player can bind keys to.</summary>
public enum ControlAction
{
    SteerLeft,
    SteerRight,
    Throttle,

    /// <summary>Brakes, and backs away from a standstill.</summary>
    Brake,

    /// <summary>The hard brake that holds the wheels.</summary>
    Handbrake,
    Pause,
}
