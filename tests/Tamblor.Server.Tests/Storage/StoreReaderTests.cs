/*
 * Checks on PostgreSQL that StoreReader gives each of several queued queries its own rows, and
 * that a query failing in the database faults its own task alone.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Tests.Storage;

public sealed class StoreReaderTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const int Reads = 20;

    [Theory, OnPostgres]
    public async Task Reads_sent_together_answer_each_caller_its_rows_and_a_failing_one_only_its_own(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        // With a single loop the slow query holds back all the others, and a limit of 256 leaves
        // room for the twenty of them.
        await using var reader = new StoreReader(server.Services.GetRequiredService<IServerDbContextFactory>(), loops: 1, maxBatch: 256,
            NullLogger<StoreReader>.Instance);

        // The one loop waits on a slow query while the others queue, so they all go to the store in one batch.
        var slow = reader.QueryAsync("SELECT 1 FROM pg_sleep(0.3)", [], row => row.GetInt32(0));
        // Index 10 carries text that the CAST rejects, so the failure arises in the database with
        // good reads on both sides.
        var values = Enumerable.Range(0, Reads).Select(i => i == Reads / 2 ? "not a number" : i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The series yields 0, 1 and 2, so value 7 must come back as 7, 8, 9.
        var answers = values.Select(value => reader.QueryAsync(
            "SELECT CAST(@p0 AS integer) + n FROM generate_series(0, 2) AS n", [value], row => row.GetInt32(0))).ToList();
        await slow;

        for (var i = 0; i < Reads; i++)
        {
            if (i == Reads / 2)
            {
                await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => answers[i]);
            }
            else
            {
                Assert.Equal([i, i + 1, i + 2], await answers[i]);
            }
        }
    }
}
