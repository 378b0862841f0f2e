using BusDash.Engine.Scheduling;

namespace BusDash.Engine.Online;

/// <summary>
/// One call to the game's services in flight. A timed task yields it to wait; once done, on the
/// main thread, <see cref="Value"/> holds the answer or <see cref="Error"/> says why there is none.
/// Nothing is ever thrown at the game.
/// </summary>
public sealed class ServiceCall<T> : IWait where T : class
{
    private readonly Task<ServiceResult<T>> task;

    internal ServiceCall(string what, Task<ServiceResult<T>> task)
    {
        What = what;
        this.task = task;
    }

    /// <summary>The method and path called, for the log.</summary>
    public string What { get; }

    public bool IsDone => task.IsCompleted;

    public bool KeepWaiting => !IsDone;

    public T? Value => Result.Value;

    /// <summary>Null on success; otherwise a readable reason (the service's own when it gave one).</summary>
    public string? Error => Result.Error;

    /// <summary>The answer's HTTP status; 0 when none came (offline, timed out, unreachable).</summary>
    public int Status => Result.Status;

    public Task Completion => task;

    private ServiceResult<T> Result => task.IsCompleted ? task.Result : ServiceResult<T>.Pending;
}

internal sealed record ServiceResult<T>(T? Value, string? Error, int Status) where T : class
{
    public static ServiceResult<T> Pending => new(null, "not finished", 0);

    public static ServiceResult<T> Failed(string error, int status = 0) => new(null, error, status);
}
