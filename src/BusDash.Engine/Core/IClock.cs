namespace BusDash.Engine.Core;

/// <summary>A source of time in seconds that only moves when a frame is processed.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}
