namespace BusDash.Engine.Scheduling;

/// <summary>
/// A condition a timed task can yield to wait on. The task resumes on the first frame on which
/// <see cref="KeepWaiting"/> is false. Waits hold no per-task state, so one instance can be shared.
/// </summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits this many seconds of scaled game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the predicate holds.</summary>
public sealed class WaitUntil(Func<bool> predicate) : IWait
{
    public bool KeepWaiting => !predicate();
}
