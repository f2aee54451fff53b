using Microsoft.EntityFrameworkCore;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Maintenance;

/// <summary>Deletes expired session tickets, reset links and social tokens, so the tables hold only live ones.</summary>
internal sealed class ExpiredRowSweeper(StoreWriter writer, TimeProvider clock, ILogger<ExpiredRowSweeper> logger) : BackgroundService
{
    private static readonly TimeSpan Interval = TimeSpan.FromMinutes(10);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval, clock);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                var removed = await writer.WriteAsync(async (db, ct) =>
                {
                    var now = clock.GetUtcNow().UtcDateTime;
                    return await db.Database.ExecuteSqlAsync($"DELETE FROM session_tickets WHERE expires_at <= {now}", ct)
                        + await db.Database.ExecuteSqlAsync($"DELETE FROM recovery_tokens WHERE expires_at <= {now}", ct)
                        + await db.Database.ExecuteSqlAsync($"DELETE FROM social_access_tokens WHERE expires_at <= {now}", ct);
                });
                if (removed > 0)
                {
                    logger.ExpiredRemoved(removed);
                }
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                logger.SweepFailed(ex);
            }
        }
    }
}
