using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace BusDash.Service.Operations;

/// <summary>
/// Backups by themselves, one every interval on the server's clock, counted from the newest there
/// is (so a server restarted more often than the interval still makes them); with none yet, at once.
/// A backup that fails is logged and tried again at the next interval. The first waits for the server to be up.
/// </summary>
internal sealed partial class BackupSchedule(DatabaseBackups backups, TimeSpan interval, TimeProvider clock, IHostApplicationLifetime lifetime, ILogger<BackupSchedule> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // A server that fails to start leaves nothing behind, a backup folder neither.
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using (lifetime.ApplicationStarted.Register(() => started.TrySetResult()))
        using (stoppingToken.Register(() => started.TrySetCanceled(stoppingToken)))
        {
            try
            {
                await started.Task.ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        while (!stoppingToken.IsCancellationRequested)
        {
            DateTimeOffset due = backups.List() is [BackupFile newest, ..] ? newest.MadeAt + interval : clock.GetUtcNow();
            TimeSpan wait = due - clock.GetUtcNow();
            try
            {
                if (wait > TimeSpan.Zero)
                {
                    // A backup made on request meanwhile moves the next one on: the newest is looked at again.
                    await Task.Delay(wait, clock, stoppingToken).ConfigureAwait(false);
                    continue;
                }
                BackupFile made = await backups.MakeAsync(stoppingToken).ConfigureAwait(false);
                Made(made.Name, made.Bytes);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
            {
                Failed(e, interval);
                await Task.Delay(interval, clock, stoppingToken).ConfigureAwait(false);
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "backup {Name} made ({Bytes} bytes)")]
    private partial void Made(string name, long bytes);

    [LoggerMessage(Level = LogLevel.Error, Message = "the scheduled backup failed; the next in {Interval}")]
    private partial void Failed(Exception e, TimeSpan interval);
}
