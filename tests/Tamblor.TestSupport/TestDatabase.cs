/*
 * Gives a test its own PostgreSQL database. CreateAsync names and creates it, callers connect
 * through ConnectionString, and DisposeAsync drops it. Both statements run over the admin
 * connection string, since PostgreSQL cannot drop the database a session is connected to.
 */
using Npgsql;

namespace Tamblor.TestSupport;

/// <summary>A fresh database inside TAMBLOR_TEST_POSTGRES, dropped again on dispose.</summary>
public sealed class TestDatabase : IAsyncDisposable
{
    private readonly string admin;
    private readonly string name;

    private TestDatabase(string admin, string name)
    {
        this.admin = admin;
        this.name = name;
        ConnectionString = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }

    public string ConnectionString { get; }

    public static async Task<TestDatabase> CreateAsync(string prefix)
    {
        var admin = PostgresEnvironment.ConnectionString
            ?? throw new InvalidOperationException($"{PostgresEnvironment.Variable} is not set, so the PostgreSQL cases cannot run. test.sh sets it.");
        // The GUID keeps parallel runs apart: prefix "tamblor_test" gives "tamblor_test_" plus 32
        // hex digits.
        var database = new TestDatabase(admin, $"{prefix}_{Guid.NewGuid():N}");
        await database.ExecuteAsync($"CREATE DATABASE \"{database.name}\"");
        return database;
    }

    /// <summary>
    /// FORCE ends sessions still open on the database, such as pooled ones, which would otherwise
    /// make the drop fail.
    /// </summary>
    public async ValueTask DisposeAsync() => await ExecuteAsync($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)");

    private async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
