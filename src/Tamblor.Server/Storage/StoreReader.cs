using System.Collections.Concurrent;
using Microsoft.EntityFrameworkCore;

namespace Tamblor.Server.Storage;

/// <summary>
/// Open connections with prepared statements for the hot reads (ticket check on every call, guest lookup,
/// record read). A read rents one, so the statements are prepared once per connection instead of once per
/// query; connections beyond the kept number are closed after use.
/// </summary>
internal sealed class StoreReader(IServerDbContextFactory contexts) : IAsyncDisposable
{
    private const int MaxIdle = 64;
    private readonly ConcurrentBag<ServerDbContext> idle = [];
    private int idleCount;

    public async Task<T> ReadAsync<T>(Func<PreparedCommands, CancellationToken, Task<T>> read, CancellationToken cancellationToken = default)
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

    public async ValueTask DisposeAsync()
    {
        while (idle.TryTake(out var db))
        {
            await db.DisposeAsync();
        }
    }

    private async Task<ServerDbContext> RentAsync(CancellationToken cancellationToken)
    {
        if (idle.TryTake(out var db))
        {
            Interlocked.Decrement(ref idleCount);
            return db;
        }
        db = contexts.CreateDbContext();
        await db.Database.OpenConnectionAsync(cancellationToken);
        return db;
    }

    private async ValueTask ReturnAsync(ServerDbContext db)
    {
        if (Interlocked.Increment(ref idleCount) <= MaxIdle)
        {
            idle.Add(db);
            return;
        }
        Interlocked.Decrement(ref idleCount);
        await db.DisposeAsync();
    }
}
