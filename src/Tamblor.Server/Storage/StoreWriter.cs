using System.Diagnostics.CodeAnalysis;
using System.Threading.Channels;
using Microsoft.EntityFrameworkCore;

namespace Tamblor.Server.Storage;

/// <summary>
/// Every database write goes through here. Writes queue up and are committed together in one transaction
/// (group commit): SQLite allows one writer at a time and a commit costs far more than a row, so batching is
/// what lets thousands of small writes a second through with short waits. A write's task completes only after
/// its batch has committed. When a batch fails, its writes are run again one by one so that only the faulty
/// one fails. With pipelining (PostgreSQL) the statement writes of a batch (<see cref="StoreStatement"/>) go to the
/// server in one round trip that also commits them; the other writes of the batch commit in a transaction of their own.
/// </summary>
internal sealed class StoreWriter : IAsyncDisposable
{
    private readonly Channel<PendingWrite> queue;
    private readonly IServerDbContextFactory contexts;
    private readonly ILogger<StoreWriter> logger;
    private readonly int maxBatch;
    private readonly string? connectionSetup;
    private readonly bool pipeline;
    private readonly Task[] loops;

    /// <param name="connectionSetup">SQL run once on each writer connection when it opens.</param>
    /// <param name="pipeline">Whether the provider runs a command batch as one implicit transaction (PostgreSQL does).</param>
    public StoreWriter(IServerDbContextFactory contexts, int writers, int maxBatch, string? connectionSetup, bool pipeline, ILogger<StoreWriter> logger)
    {
        this.connectionSetup = connectionSetup;
        this.pipeline = pipeline;
        this.contexts = contexts;
        this.logger = logger;
        this.maxBatch = Math.Max(1, maxBatch);
        queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = writers == 1 });
        // Own threads, not pool tasks: under load the pool's queue is long, and a writer woken through it would
        // wait behind hundreds of requests while every queued write waits for the writer.
        loops = Enumerable.Range(0, Math.Max(1, writers))
            .Select(_ => Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default))
            .ToArray();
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

    /// <summary>Runs one statement as a write; answers its value once it is committed.</summary>
    public Task<object?> WriteAsync(StoreStatement statement)
    {
        var pending = new PendingStatement(statement);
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

    // Each loop keeps one open context, so statements stay prepared across batches; after a failure the
    // context is thrown away, in case its connection is what failed. The loop blocks its own thread between
    // steps, so it never waits in the pool's queue; with SQLite every step completes synchronously anyway.
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Every failure goes to the callers awaiting the batch.")]
    private void Run()
    {
        var batch = new List<PendingWrite>(maxBatch);
        var reader = queue.Reader;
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
                foreach (var (writes, pipelined) in Split(batch))
                {
                    try
                    {
                        db ??= OpenAsync().GetAwaiter().GetResult();
                    }
                    catch (Exception ex)
                    {
                        logger.StoreUnreachable(ex, writes.Count);
                        writes.ForEach(pending => pending.Fail(ex));
                        continue;
                    }
                    if (!CommitAsync(db, writes, pipelined).GetAwaiter().GetResult())
                    {
                        db.Dispose();
                        db = null;
                    }
                }
            }
        }
        finally
        {
            db?.Dispose();
        }
    }

    // Without pipelining the whole batch is one transaction; with it, the statement writes go apart.
    private IEnumerable<(List<PendingWrite> Writes, bool Pipelined)> Split(List<PendingWrite> batch)
    {
        if (!pipeline)
        {
            if (batch.Count > 0)
            {
                yield return (batch, false);
            }
            yield break;
        }
        var others = batch.Where(pending => pending is not PendingStatement).ToList();
        if (others.Count > 0)
        {
            yield return (others, false);
        }
        var statements = batch.Where(pending => pending is PendingStatement).ToList();
        if (statements.Count > 0)
        {
            yield return (statements, true);
        }
    }

    private async Task<ServerDbContext> OpenAsync()
    {
        var db = contexts.CreateDbContext();
        await db.Database.OpenConnectionAsync();
        if (connectionSetup is not null)
        {
            await db.Database.ExecuteSqlRawAsync(connectionSetup);
        }
        return db;
    }

    /// <summary>False when something failed, so the context should be replaced.</summary>
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Every failure goes to the caller awaiting the write.")]
    private async Task<bool> CommitAsync(ServerDbContext db, List<PendingWrite> batch, bool pipelined)
    {
        try
        {
            if (pipelined)
            {
                RunPipelined(db, batch);
            }
            else
            {
                await RunInTransactionAsync(db, batch);
            }
            foreach (var pending in batch)
            {
                pending.Complete();
            }
            return true;
        }
        catch (Exception ex) when (batch.Count > 1)
        {
            logger.BatchFailed(ex, batch.Count);
            foreach (var pending in batch)
            {
                await CommitAloneAsync(pending);
            }
            return false;
        }
        catch (Exception ex)
        {
            batch[0].Fail(ex);
            return false;
        }
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Every failure goes to the caller awaiting the write.")]
    private async Task CommitAloneAsync(PendingWrite pending)
    {
        try
        {
            await using var db = await OpenAsync();
            await RunInTransactionAsync(db, [pending]);
            pending.Complete();
        }
        catch (Exception ex)
        {
            pending.Fail(ex);
        }
    }

    private static async Task RunInTransactionAsync(ServerDbContext db, IReadOnlyList<PendingWrite> batch)
    {
        db.ChangeTracker.Clear();
        await using var transaction = await db.Database.BeginTransactionAsync();
        foreach (var pending in batch)
        {
            await pending.RunAsync(db);
            db.ChangeTracker.Clear();
        }
        await transaction.CommitAsync();
    }

    // Sent without a transaction of its own, the batch runs on PostgreSQL as one implicit transaction that
    // commits at its end: one round trip carries every statement and the commit, and a failing statement rolls
    // back the whole batch.
    [SuppressMessage("Usage", "CA1849:Call async methods when in an async method", Justification = "The loop owns its thread: waiting on the socket directly spares a pool thread's wake-up per batch.")]
    private static void RunPipelined(ServerDbContext db, List<PendingWrite> batch)
    {
        using var command = db.Database.GetDbConnection().CreateBatch();
        foreach (var pending in batch)
        {
            var statement = ((PendingStatement)pending).Statement;
            PreparedCommands.AddTo(command, statement.Sql, statement.Values);
        }
        using var reader = command.ExecuteReader();
        foreach (var pending in batch)
        {
            ((PendingStatement)pending).Answer(reader.Read() ? reader.GetValue(0) : null);
            // After the last result this reads on to the end of the batch, past the commit.
            reader.NextResult();
        }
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

    private sealed class PendingStatement(StoreStatement statement) : PendingWrite
    {
        public StoreStatement Statement => statement;

        private readonly TaskCompletionSource<object?> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private object? result;

        public Task<object?> Task => completion.Task;

        public override async Task RunAsync(ServerDbContext db) => result = await db.Commands.ScalarAsync(statement.Sql, statement.Values, CancellationToken.None);

        public void Answer(object? value) => result = value is DBNull ? null : value;

        public override void Complete() => completion.TrySetResult(result);

        public override void Fail(Exception error) => completion.TrySetException(error);
    }
}
