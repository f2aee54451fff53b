/*
 * Drains the replay queue in one background loop and stores each match through ReplayService; the
 * loop ends once StopAsync has closed the queue and it is empty.
 */
namespace Tamblor.Server.Replays;

/// <summary>Keeps each queued match as a replay; what is queued at shutdown is still written.</summary>
internal sealed class ReplayRecorder(ReplayQueue queue, ReplayService replays, ILogger<ReplayRecorder> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var reader = queue.Reader;
        // Waits without stoppingToken, since cancelling here would end the loop with matches still
        // queued.
        while (await reader.WaitToReadAsync(CancellationToken.None))
        {
            while (reader.TryRead(out var match))
            {
                try
                {
                    var id = await replays.KeepAsync(match);
                    logger.ReplayKept(id, match.RoomName, match.Participants.Count, match.Log.Items.Count);
                }
                catch (Exception ex) when (ex is not OperationCanceledException)
                {
                    // A failed match is logged and not queued again, and the loop goes on with the
                    // next.
                    logger.KeepFailed(ex, match.RoomName);
                }
            }
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        // Must come before the base call, which waits for the loop: with the queue open, that wait
        // would last until cancellationToken fires.
        queue.Close();
        await base.StopAsync(cancellationToken);
    }
}
