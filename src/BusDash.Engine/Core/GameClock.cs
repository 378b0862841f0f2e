namespace BusDash.Engine.Core;

/// <summary>
/// The engine's time: a scaled clock that game logic runs on and an unscaled clock for
/// effects that must keep moving while the game is frozen. Both advance once per frame.
/// </summary>
public sealed class GameClock
{
    private readonly FrameTime scaled = new();
    private readonly FrameTime unscaled = new();
    private float timeScale = 1f;

    /// <summary>The scaled clock: stops while <see cref="TimeScale"/> is 0.</summary>
    public IClock Scaled => scaled;

    /// <summary>The unscaled clock: real time as the host measures it.</summary>
    public IClock Unscaled => unscaled;

    /// <summary>Scaled seconds since start.</summary>
    public double Time => scaled.Now;

    /// <summary>Unscaled seconds since start.</summary>
    public double RealTime => unscaled.Now;

    /// <summary>Scaled length of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled length of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Number of frames processed.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier of scaled time; 0 freezes it. Negative values are treated as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    internal void Advance(double realDelta)
    {
        UnscaledDeltaTime = (float)realDelta;
        DeltaTime = (float)(realDelta * timeScale);
        unscaled.Now += realDelta;
        scaled.Now += realDelta * timeScale;
        FrameCount++;
    }

    private sealed class FrameTime : IClock
    {
        public double Now { get; set; }
    }
}
