using System.Collections.Concurrent;
using System.Data.Common;
using System.Diagnostics.CodeAnalysis;
using System.Threading.Channels;
using Microsoft.EntityFrameworkCore;

namespace Tamblor.Server.Storage;

/// <summary>
/// The hot reads (ticket check on every call, guest lookup, record read), each one query, on kept-open connections
/// so that their statements stay prepared. On SQLite a read rents a connection; connections beyond the kept number
/// are closed after use. On PostgreSQL, whose connections count across the cluster, a few loops on their own
/// threads each hold one connection and send whatever reads have queued as one command batch: one round trip for
/// all of them. When a batch fails, its reads are run again one by one so that only the faulty one fails.
/// </summary>
internal sealed class StoreReader : IAsyncDisposable
{
    private const int MaxIdle = 64;
    private readonly ConcurrentBag<ServerDbContext> idle = [];
    private readonly IServerDbContextFactory contexts;
    private readonly ILogger<StoreReader> logger;
    private readonly Channel<PendingRead>? queue;
    private readonly Task[] loops = [];
    private readonly int maxBatch;
    private int idleCount;

    /// <param name="loops">Reading loops that pipeline their batches (PostgreSQL); null to rent a connection per read.</param>
    public StoreReader(IServerDbContextFactory contexts, int? loops, int maxBatch, ILogger<StoreReader> logger)
    {
        this.contexts = contexts;
        this.logger = logger;
        this.maxBatch = Math.Max(1, maxBatch);
        if (loops is { } count)
        {
            queue = Channel.CreateUnbounded<PendingRead>(new UnboundedChannelOptions { SingleReader = count == 1 });
            this.loops = Enumerable.Range(0, Math.Max(1, count))
                .Select(_ => Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default))
                .ToArray();
        }
    }

    /// <summary>Runs one query (placeholders @p0, @p1, ... in order) and maps each of its rows.</summary>
    public Task<List<T>> QueryAsync<T>(string sql, object?[] values, Func<DbDataReader, T> map)
    {
        if (queue is null)
        {
            return QueryRentedAsync(sql, values, map);
        }
        var pending = new PendingRead<T>(sql, values, map);
        if (!queue.Writer.TryWrite(pending))
        {
            throw new InvalidOperationException("The store is shutting down.");
        }
        return pending.Task;
    }

    public async ValueTask DisposeAsync()
    {
        queue?.Writer.TryComplete();
        await Task.WhenAll(loops);
        while (idle.TryTake(out var db))
        {
            await db.DisposeAsync();
        }
    }

    private async Task<List<T>> QueryRentedAsync<T>(string sql, object?[] values, Func<DbDataReader, T> map)
    {
        var db = await RentAsync();
        try
        {
            var rows = await db.Commands.QueryAsync(sql, values, map, CancellationToken.None);
            await ReturnAsync(db);
            return rows;
        }
        catch
        {
            await db.DisposeAsync();
            throw;
        }
    }

    private async Task<ServerDbContext> RentAsync()
    {
        if (idle.TryTake(out var db))
        {
            Interlocked.Decrement(ref idleCount);
            return db;
        }
        db = contexts.CreateDbContext();
        try
        {
            await db.Database.OpenConnectionAsync();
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
        if (Interlocked.Increment(ref idleCount) <= MaxIdle)
        {
            idle.Add(db);
            return;
        }
        Interlocked.Decrement(ref idleCount);
        await db.DisposeAsync();
    }

    // The loop owns its thread and blocks it on the socket, as the writer's loops do: a read never waits in the
    // pool's queue behind the requests, and a batch costs one wake-up. After a failure the connection is
    // replaced, in case it is what failed.
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Every failure goes to the callers awaiting the batch.")]
    private void Run()
    {
        var reader = queue!.Reader;
        var batch = new List<PendingRead>(maxBatch);
        ServerDbContext? db = null;
        try
        {
            while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                batch.Clear();
                while (batch.Count < maxBatch && reader.TryRead(out var pending))
                {
                    batch.Add(pending);
                }
                if (batch.Count == 0)
                {
                    continue;
                }
                try
                {
                    db ??= Open();
                    RunBatch(db, batch);
                    batch.ForEach(pending => pending.Complete());
                }
                catch (Exception ex)
                {
                    db?.Dispose();
                    db = null;
                    if (batch.Count == 1)
                    {
                        batch[0].Fail(ex);
                        continue;
                    }
                    logger.ReadBatchFailed(ex, batch.Count);
                    batch.ForEach(RunAlone);
                }
            }
        }
        finally
        {
            db?.Dispose();
        }
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Every failure goes to the caller awaiting the read.")]
    private void RunAlone(PendingRead pending)
    {
        try
        {
            using var db = Open();
            RunBatch(db, [pending]);
            pending.Complete();
        }
        catch (Exception ex)
        {
            pending.Fail(ex);
        }
    }

    [SuppressMessage("Usage", "CA1849:Call async methods when in an async method", Justification = "The loop owns its thread.")]
    private ServerDbContext Open()
    {
        var db = contexts.CreateDbContext();
        try
        {
            db.Database.OpenConnection();
        }
        catch
        {
            db.Dispose();
            throw;
        }
        return db;
    }

    [SuppressMessage("Usage", "CA1849:Call async methods when in an async method", Justification = "The loop owns its thread.")]
    private static void RunBatch(ServerDbContext db, List<PendingRead> batch)
    {
        using var command = db.Database.GetDbConnection().CreateBatch();
        foreach (var pending in batch)
        {
            PreparedCommands.AddTo(command, pending.Sql, pending.Values);
        }
        using var results = command.ExecuteReader();
        foreach (var pending in batch)
        {
            pending.Take(results);
            results.NextResult();
        }
    }

    private abstract class PendingRead(string sql, object?[] values)
    {
        public string Sql => sql;
        public object?[] Values => values;

        /// <summary>Maps the rows of the reader's current result.</summary>
        public abstract void Take(DbDataReader reader);

        public abstract void Complete();

        public abstract void Fail(Exception error);
    }

    private sealed class PendingRead<T>(string sql, object?[] values, Func<DbDataReader, T> map) : PendingRead(sql, values)
    {
        private readonly TaskCompletionSource<List<T>> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private List<T> rows = [];

        public Task<List<T>> Task => completion.Task;

        [SuppressMessage("Usage", "CA1849:Call async methods when in an async method", Justification = "The loop owns its thread.")]
        public override void Take(DbDataReader reader)
        {
            rows = [];
            while (reader.Read())
            {
                rows.Add(map(reader));
            }
        }

        public override void Complete() => completion.TrySetResult(rows);

        public override void Fail(Exception error) => completion.TrySetException(error);
    }
}
