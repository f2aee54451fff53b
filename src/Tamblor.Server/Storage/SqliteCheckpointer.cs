using Microsoft.EntityFrameworkCore;

namespace Tamblor.Server.Storage;

/// <summary>
/// Copies the SQLite WAL back into the database file from its own connection, once a second. Left to SQLite,
/// the checkpoint runs inside whichever commit crosses the threshold and every queued write waits for it; a
/// passive checkpoint here never blocks the writer. The writer keeps a far higher automatic threshold as a
/// safety net.
/// </summary>
internal sealed class SqliteCheckpointer(IServerDbContextFactory contexts, StoreInfo store, ILogger<SqliteCheckpointer> logger) : BackgroundService
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (store.Provider != StoreProvider.Sqlite)
        {
            return;
        }
        using var timer = new PeriodicTimer(Interval);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                await using var db = contexts.CreateDbContext();
                await db.Database.ExecuteSqlRawAsync("PRAGMA wal_checkpoint(PASSIVE);", stoppingToken);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                logger.CheckpointFailed(ex);
            }
        }
    }
}
