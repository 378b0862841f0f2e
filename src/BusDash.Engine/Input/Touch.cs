using System.Numerics;

namespace BusDash.Engine.Input;

/// <summary>Where a finger is in its touch: put down, moving, resting, lifted, or taken over by the system.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen in this frame: its position in window pixels (y down) and its movement since the last frame.</summary>
public readonly record struct Touch(Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
