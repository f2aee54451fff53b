/*
 * Starts the server as a separate process on an empty store, waits until it answers, then stops it
 * and reads its whole output.
 */
namespace Tamblor.Server.Tests.Hosting;

public sealed class FreshStoreTests : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("tamblor-fresh-store-").FullName;

    [Theory, OnSqlite, OnPostgres]
    public async Task A_first_start_on_an_empty_store_logs_no_failures(StoreKind store)
    {
        // Null on Sqlite, which await using accepts. The process is declared later and so is
        // disposed before the database.
        await using var database = store == StoreKind.Postgres ? await TestDatabase.CreateAsync("tamblor_fresh") : null;
        var url = $"http://127.0.0.1:{ServerProcess.FreePort()}";
        string[] args = database is null
            ? [$"--Server:DataFolder={dataFolder}", $"--urls={url}"]
            : [$"--Server:DataFolder={dataFolder}", $"--urls={url}", $"--ConnectionStrings:Postgres={database.ConnectionString}"];

        using var server = ServerProcess.Start(null, args);
        Assert.True(await ServerProcess.AnswersAsync(url), $"the server answers at {url}");
        var (stdout, stderr) = await server.KillAsync();

        // Every migration there is, whatever their number.
        Assert.Matches($"Applying [1-9][0-9]* database migrations on {store}", stdout);
        // The console logger marks lines of level Error with this prefix.
        Assert.DoesNotContain("fail:", stdout, StringComparison.Ordinal);
        Assert.Equal("", stderr);
    }

    public void Dispose() => Directory.Delete(dataFolder, recursive: true);
}
