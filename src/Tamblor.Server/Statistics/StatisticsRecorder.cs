/*
 * Moves finished matches from the queue to StatisticsService in the background, at most 64 at a
 * time. StopAsync closes the queue and then waits for the loop, which ends once the queue has
 * nothing left.
 */
namespace Tamblor.Server.Statistics;

/// <summary>Writes the queued results, as many as have gathered in one transaction; what is queued at shutdown is still written.</summary>
internal sealed class StatisticsRecorder(MatchResultQueue queue, StatisticsService statistics, ILogger<StatisticsRecorder> logger) : BackgroundService
{
    private const int MaxBatch = 64;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var batch = new List<MatchResult>(MaxBatch);
        var reader = queue.Reader;
        // Waits without the stopping token on purpose: the base StopAsync cancels that token, and
        // a cancelled wait would abandon results still queued.
        while (await reader.WaitToReadAsync(CancellationToken.None))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var result))
            {
                batch.Add(result);
            }
            try
            {
                await statistics.RecordAsync(batch);
                foreach (var result in batch)
                {
                    logger.MatchRecorded(result.Room, result.Variant, result.Seats, result.Places.Count);
                }
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                // A failed batch is logged and not retried; the loop goes on with the next one.
                logger.RecordFailed(ex, batch.Count);
            }
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        // Has to precede the base call, which waits for a loop that only a closed queue lets
        // finish.
        queue.Close();
        await base.StopAsync(cancellationToken);
    }
}
