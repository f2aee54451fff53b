using System.Threading.Channels;
using Microsoft.EntityFrameworkCore;

namespace Tamblor.Server.Storage;

/// <summary>
/// Every database write goes through here. Writes queue up and are committed together in one transaction
/// (group commit): SQLite allows one writer at a time and a commit costs far more than a row, so batching is
/// what lets thousands of small writes a second through with short waits. A write's task completes only after
/// its batch has committed. When a batch fails, its writes are run again one by one so that only the faulty
/// one fails.
/// </summary>
internal sealed class StoreWriter : IAsyncDisposable
{
    private readonly Channel<PendingWrite> queue;
    private readonly IServerDbContextFactory contexts;
    private readonly ILogger<StoreWriter> logger;
    private readonly int maxBatch;
    private readonly Task[] loops;

    public StoreWriter(IServerDbContextFactory contexts, int writers, int maxBatch, ILogger<StoreWriter> logger)
    {
        this.contexts = contexts;
        this.logger = logger;
        this.maxBatch = Math.Max(1, maxBatch);
        queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = writers == 1 });
        loops = Enumerable.Range(0, Math.Max(1, writers)).Select(_ => Task.Run(RunAsync)).ToArray();
    }

    /// <summary>Runs work inside a write transaction; the work must use only the given context.</summary>
    public Task<T> WriteAsync<T>(Func<ServerDbContext, CancellationToken, Task<T>> work)
    {
        var pending = new PendingWrite<T>(work);
        if (!queue.Writer.TryWrite(pending))
        {
            throw new InvalidOperationException("The store is shutting down.");
        }
        return pending.Task;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await Task.WhenAll(loops);
    }

    private async Task RunAsync()
    {
        var batch = new List<PendingWrite>(maxBatch);
        var reader = queue.Reader;
        while (await reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < maxBatch && reader.TryRead(out var pending))
            {
                batch.Add(pending);
            }
            if (batch.Count > 0)
            {
                await CommitAsync(batch);
            }
        }
    }

    private async Task CommitAsync(List<PendingWrite> batch)
    {
        try
        {
            await RunInTransactionAsync(batch);
            foreach (var pending in batch)
            {
                pending.Complete();
            }
        }
        catch (Exception ex) when (batch.Count > 1)
        {
            logger.BatchFailed(ex, batch.Count);
            foreach (var pending in batch)
            {
                await CommitAloneAsync(pending);
            }
        }
        catch (Exception ex)
        {
            batch[0].Fail(ex);
        }
    }

    private async Task CommitAloneAsync(PendingWrite pending)
    {
        try
        {
            await RunInTransactionAsync([pending]);
            pending.Complete();
        }
        catch (Exception ex)
        {
            pending.Fail(ex);
        }
    }

    private async Task RunInTransactionAsync(IReadOnlyList<PendingWrite> batch)
    {
        await using var db = contexts.CreateDbContext();
        await using var transaction = await db.Database.BeginTransactionAsync();
        foreach (var pending in batch)
        {
            await pending.RunAsync(db);
            db.ChangeTracker.Clear();
        }
        await transaction.CommitAsync();
    }

    private abstract class PendingWrite
    {
        public abstract Task RunAsync(ServerDbContext db);
        public abstract void Complete();
        public abstract void Fail(Exception error);
    }

    private sealed class PendingWrite<T>(Func<ServerDbContext, CancellationToken, Task<T>> work) : PendingWrite
    {
        private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;

        public Task<T> Task => completion.Task;

        public override async Task RunAsync(ServerDbContext db) => result = await work(db, CancellationToken.None);

        public override void Complete() => completion.TrySetResult(result!);

        public override void Fail(Exception error) => completion.TrySetException(error);
    }
}
