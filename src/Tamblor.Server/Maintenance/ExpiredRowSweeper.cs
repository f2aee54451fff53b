using Microsoft.EntityFrameworkCore;
using Tamblor.Server.Replays;
using Tamblor.Server.Storage;
using Tamblor.Server.Store.Entities;

namespace Tamblor.Server.Maintenance;

/// <summary>
/// Deletes expired session tickets, reset links and social tokens, so the tables hold only live ones, purchases
/// the player never confirmed (cancelled, or left to expire) a day after they expired, and replays older than
/// they are kept.
/// </summary>
internal sealed class ExpiredRowSweeper(StoreWriter writer, ReplaySettings replays, TimeProvider clock, ILogger<ExpiredRowSweeper> logger) : BackgroundService
{
    private static readonly TimeSpan Interval = TimeSpan.FromMinutes(10);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval, clock);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                var removed = await SweepAsync();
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

    /// <summary>One round of the sweep; answers the rows deleted.</summary>
    public Task<int> SweepAsync() => writer.WriteAsync(async (db, ct) =>
    {
        var now = clock.GetUtcNow().UtcDateTime;
        var replaysBefore = now - replays.Keep;
        return await db.Database.ExecuteSqlAsync($"DELETE FROM session_tickets WHERE expires_at <= {now}", ct)
            + await db.Database.ExecuteSqlAsync($"DELETE FROM recovery_tokens WHERE expires_at <= {now}", ct)
            + await db.Database.ExecuteSqlAsync($"DELETE FROM social_access_tokens WHERE expires_at <= {now}", ct)
            + await db.Database.ExecuteSqlAsync(
                $"DELETE FROM purchases WHERE state IN ({(int)PurchaseState.Awaiting}, {(int)PurchaseState.Cancelled}) AND expires_at <= {now.AddDays(-1)}", ct)
            + await db.Database.ExecuteSqlAsync(
                $"DELETE FROM replay_participants WHERE replay_id IN (SELECT id FROM replays WHERE finished_at <= {replaysBefore})", ct)
            + await db.Database.ExecuteSqlAsync($"DELETE FROM replays WHERE finished_at <= {replaysBefore}", ct);
    });
}
