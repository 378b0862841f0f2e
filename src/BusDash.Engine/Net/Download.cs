using BusDash.Engine.Scheduling;
using BusDash.Engine.UI;

namespace BusDash.Engine.Net;

/// <summary>
/// One HTTP GET in flight. A timed task yields it to wait; once done, <see cref="Error"/> is null on
/// success and holds a readable reason otherwise. Nothing is ever thrown at the game.
/// </summary>
public sealed class Download : IWait
{
    private readonly Task<DownloadResult> task;

    internal Download(string url, Task<DownloadResult> task)
    {
        Url = url;
        this.task = task;
    }

    public string Url { get; }

    public bool IsDone => task.IsCompleted;

    public bool KeepWaiting => !IsDone;

    public string? Error => Result.Error;

    public string? Text => Result.Text;

    public Picture? Picture => Result.Picture;

    internal Task Completion => task;

    private DownloadResult Result => task.IsCompleted ? task.Result : DownloadResult.Pending;
}

internal sealed record DownloadResult(string? Error, string? Text, Picture? Picture)
{
    public static readonly DownloadResult Pending = new("not finished", null, null);

    public static DownloadResult Failed(string error) => new(error, null, null);
}
