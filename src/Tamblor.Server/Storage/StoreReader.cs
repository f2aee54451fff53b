using System.Collections.Concurrent;
using Microsoft.EntityFrameworkCore;

namespace Tamblor.Server.Storage;

/// <summary>
/// Open connections with prepared statements for the hot reads (ticket check on every call, guest lookup,
/// record read). A read rents one, so the statements are prepared once per connection instead of once per
/// query; connections beyond the kept number are closed after use. With a bound (PostgreSQL, whose connections
/// are counted across the cluster) at most that many are open, and further reads wait for one.
/// </summary>
internal sealed class StoreReader : IAsyncDisposable
{
    private const int UnboundedIdle = 64;
    private readonly ConcurrentBag<ServerDbContext> idle = [];
    private readonly IServerDbContextFactory contexts;
    private readonly SemaphoreSlim? open;
    private readonly int maxIdle;
    private int idleCount;

    /// <param name="maxOpen">Most connections open at once; null for no bound.</param>
    public StoreReader(IServerDbContextFactory contexts, int? maxOpen)
    {
        this.contexts = contexts;
        open = maxOpen is { } bound ? new SemaphoreSlim(bound, bound) : null;
        maxIdle = maxOpen ?? UnboundedIdle;
    }

    public async Task<T> ReadAsync<T>(Func<PreparedCommands, CancellationToken, Task<T>> read, CancellationToken cancellationToken = default)
    {
        if (open is not null)
        {
            await open.WaitAsync(cancellationToken);
        }
        try
        {
            var db = await RentAsync(cancellationToken);
            try
            {
                var result = await read(db.Commands, cancellationToken);
                await ReturnAsync(db);
                return result;
            }
            catch
            {
                await db.DisposeAsync();
                throw;
            }
        }
        finally
        {
            open?.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        while (idle.TryTake(out var db))
        {
            await db.DisposeAsync();
        }
        open?.Dispose();
    }

    private async Task<ServerDbContext> RentAsync(CancellationToken cancellationToken)
    {
        if (idle.TryTake(out var db))
        {
            Interlocked.Decrement(ref idleCount);
            return db;
        }
        db = contexts.CreateDbContext();
        try
        {
            await db.Database.OpenConnectionAsync(cancellationToken);
        }
        catch
        {
            await db.DisposeAsync();
            throw;
        }
        return db;
    }

    private async ValueTask ReturnAsync(ServerDbContext db)
    {
        if (Interlocked.Increment(ref idleCount) <= maxIdle)
        {
            idle.Add(db);
            return;
        }
        Interlocked.Decrement(ref idleCount);
        await db.DisposeAsync();
    }
}
