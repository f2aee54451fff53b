/*
 * Checks that a request is answered 503 with a retry delay while PostgreSQL refuses connections to
 * the server's database, and that the same request succeeds once they are allowed again.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Tests.Storage;

public sealed class StoreUnavailableTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnPostgres]
    public async Task A_database_that_takes_no_connection_is_answered_503_to_try_again_and_the_server_goes_on_once_it_takes_them(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        // The guest signs in before the database closes, because the ticket for both later
        // requests needs a working store.
        var player = await server.GuestAsync();
        string connectionString;
        await using (var db = server.Services.GetRequiredService<IServerDbContextFactory>().CreateDbContext())
        {
            connectionString = db.Database.GetConnectionString()!;
        }
        var database = new NpgsqlConnectionStringBuilder(connectionString).Database!;

        // The database takes no new connection and the server's are cut, as when PostgreSQL is restarting or out of connections.
        await AdminAsync($"ALTER DATABASE \"{database}\" ALLOW_CONNECTIONS false; SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{database}' AND pid <> pg_backend_pid()");
        try
        {
            using var refused = await server.GetAsync(AccountRoutes.UserData(player.AccountId), player.SessionTicket);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
            // Delta is set only when Retry-After holds a number of seconds, so a header giving a
            // date would fail here.
            Assert.NotNull(refused.Headers.RetryAfter?.Delta);
            Assert.Equal(AccountErrors.ServiceUnavailable, (await ServerClient.ReadError(refused, HttpStatusCode.ServiceUnavailable)).Error);
        }
        finally
        {
            // Runs even when an assertion fails; otherwise the shared server would be left with a
            // closed database.
            await AdminAsync($"ALTER DATABASE \"{database}\" ALLOW_CONNECTIONS true");
        }

        using var answered = await server.GetAsync(AccountRoutes.UserData(player.AccountId), player.SessionTicket);
        Assert.Equal(HttpStatusCode.OK, answered.StatusCode);
    }

    private static async Task AdminAsync(string sql)
    {
        // The statement that reopens the database has to get in while that database refuses
        // connections, so this string must lead to a different one than the server's.
        await using var connection = new NpgsqlConnection(PostgresEnvironment.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
