/*
 * Checks on SQLite and PostgreSQL that StoreWriter answers each queued write on its own, and that
 * disposing it finishes the queue while refusing new work. Both tests block the single writer
 * loop: a delegate write signals that it has started and then waits for a release, so the inserts
 * sent meanwhile pile up behind it. The release must come after the inserts are queued and before
 * they are awaited. The table is then read through a separate context to compare it with the
 * answers.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Tests.Storage;

public sealed class StoreWriterTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const int Writes = 20;

    [Theory, OnSqlite, OnPostgres]
    public async Task Writes_committed_together_answer_each_caller_and_a_failing_one_only_its_own(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var provider = server.Services.GetRequiredService<StoreInfo>().Provider;
        await using var writer = new StoreWriter(server.Services.GetRequiredService<IServerDbContextFactory>(), writers: 1, maxBatch: 256,
            connectionSetup: null, pipeline: provider == StoreProvider.Postgres, NullLogger<StoreWriter>.Instance);
        // Stored ahead of the batch, so that the second insert of this id collides with an
        // existing row.
        var taken = NewId();
        Assert.Equal(taken, await writer.WriteAsync(Insert(taken)));

        // The one loop waits inside a write while the others queue, so they all go to the store in one batch.
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // With asynchronous continuations SetResult returns at once; otherwise the writer loop
        // could run the rest of the test inside its own held write.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var holding = writer.WriteAsync(async (_, _) =>
        {
            started.SetResult();
            await release.Task;
            return 0;
        });
        await started.Task;
        // Index 10 repeats the taken id, which puts ten good writes before the failing one and
        // nine after it.
        var ids = Enumerable.Range(0, Writes).Select(i => i == Writes / 2 ? taken : NewId()).ToList();
        var answers = ids.Select(id => writer.WriteAsync(Insert(id))).ToList();
        release.SetResult();
        await holding;

        for (var i = 0; i < Writes; i++)
        {
            if (ids[i] == taken)
            {
                await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => answers[i]);
            }
            else
            {
                Assert.Equal(ids[i], await answers[i]);
            }
        }
        await using var db = server.Services.GetRequiredService<IServerDbContextFactory>().CreateDbContext();
        var stored = await db.Accounts.Where(a => ids.Contains(a.Id)).Select(a => a.Id).ToListAsync();
        // The repeated id was stored earlier, so all twenty ids are expected; a missing one would
        // mean the failure took a good write down with it.
        Assert.Equal(ids.Distinct().Order(), stored.Order());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Shutting_down_commits_the_writes_already_queued_and_refuses_new_ones(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var provider = server.Services.GetRequiredService<StoreInfo>().Provider;
        // A limit of 4 spreads the twenty inserts over at least five batches, so shutdown has to
        // drain the queue and not just finish the batch in hand.
        var writer = new StoreWriter(server.Services.GetRequiredService<IServerDbContextFactory>(), writers: 1, maxBatch: 4,
            connectionSetup: null, pipeline: provider == StoreProvider.Postgres, NullLogger<StoreWriter>.Instance);
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var holding = writer.WriteAsync(async (_, _) =>
        {
            started.SetResult();
            await release.Task;
            return 0;
        });
        await started.Task;
        var ids = Enumerable.Range(0, Writes).Select(_ => NewId()).ToList();
        var answers = ids.Select(id => writer.WriteAsync(Insert(id))).ToList();

        // Started but not awaited: the queued writes cannot finish before the release below, so
        // awaiting here would hang.
        var shutdown = writer.DisposeAsync().AsTask();
        await Assert.ThrowsAsync<InvalidOperationException>(() => writer.WriteAsync(Insert(NewId())));
        release.SetResult();
        await shutdown;

        await holding;
        // Task.WhenAll keeps the order of its tasks, so each answer is matched with the id its
        // caller sent.
        Assert.Equal(ids, (await Task.WhenAll(answers)).Cast<string>());
        await using var db = server.Services.GetRequiredService<IServerDbContextFactory>().CreateDbContext();
        Assert.Equal(Writes, await db.Accounts.CountAsync(a => ids.Contains(a.Id)));
    }

    /// <summary>
    /// RETURNING id makes the stored id the answer, which is how the tests tell one caller's result
    /// from another's. The custom id is built from the id, so repeating an id repeats both.
    /// </summary>
    private static StoreStatement Insert(string id) => new(
        "INSERT INTO accounts (id, custom_id, created_at, last_login_at) VALUES (@p0, @p1, @p2, @p2) RETURNING id",
        [id, "writer-test-" + id, DateTime.UtcNow]);

    /// <summary>
    /// Pads to sixteen hex digits, so 255 would become 00000000000000FF.
    /// </summary>
    private static string NewId() => Random.Shared.NextInt64().ToString("X16", System.Globalization.CultureInfo.InvariantCulture);
}
