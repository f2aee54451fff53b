using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Microsoft.EntityFrameworkCore.Storage;
using Tamblor.Server.Security;

namespace Tamblor.Server.Storage;

internal static class StorageSetup
{
    private const int AutoPreparedStatements = 128;

    /// <summary>Registers the pooled contexts and the writer for the configured provider.</summary>
    public static void AddServerStorage(this IServiceCollection services, string dataFolder, string? postgresConnectionString, StorageSettings settings)
    {
        if (string.IsNullOrWhiteSpace(postgresConnectionString))
        {
            var file = Path.Combine(dataFolder, settings.SqliteFile);
            var connectionString = SqliteConnectionString(file);
            services.AddPooledDbContextFactory<SqliteServerDbContext>(o => o.UseSqlite(connectionString).AddInterceptors(new SqliteTuning()), poolSize: 512);
            services.AddSingleton<IServerDbContextFactory, ServerDbContextFactory<SqliteServerDbContext>>();
            services.AddSingleton(new StoreInfo(StoreProvider.Sqlite, 1, null, file));
        }
        else
        {
            var connectionString = PostgresConnectionString(postgresConnectionString, settings);
            services.AddPooledDbContextFactory<PostgresServerDbContext>(o => o.UseNpgsql(connectionString), poolSize: 512);
            services.AddSingleton<IServerDbContextFactory, ServerDbContextFactory<PostgresServerDbContext>>();
            services.AddSingleton(new StoreInfo(StoreProvider.Postgres, Math.Max(1, settings.PostgresWriters), settings.PostgresReaders));
        }
        services.AddSingleton(sp => new StoreReader(
            sp.GetRequiredService<IServerDbContextFactory>(),
            sp.GetRequiredService<StoreInfo>().Readers,
            settings.MaxBatch,
            sp.GetRequiredService<ILogger<StoreReader>>()));
        services.AddSingleton(sp => new StoreWriter(
            sp.GetRequiredService<IServerDbContextFactory>(),
            sp.GetRequiredService<StoreInfo>().Writers,
            settings.MaxBatch,
            sp.GetRequiredService<StoreInfo>().Provider == StoreProvider.Sqlite ? SqliteTuning.WriterPragmas : null,
            pipeline: sp.GetRequiredService<StoreInfo>().Provider == StoreProvider.Postgres,
            sp.GetRequiredService<ILogger<StoreWriter>>()));
    }

    /// <summary>Brings the schema up to date; on SQLite also switches the file to WAL mode, which the file keeps.</summary>
    public static async Task PrepareAsync(IServiceProvider services, CancellationToken cancellationToken)
    {
        var info = services.GetRequiredService<StoreInfo>();
        var logger = services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(StorageSetup));
        await using var db = services.GetRequiredService<IServerDbContextFactory>().CreateDbContext();
        if (info.SqliteFile is { } file)
        {
            PrivateFiles.CreateEmptyFile(file);
            PrivateFiles.Tighten(file, file + "-wal", file + "-shm");
        }
        if (info.Provider == StoreProvider.Sqlite)
        {
            await db.Database.OpenConnectionAsync(cancellationToken);
            await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", cancellationToken);
        }
        else
        {
            // A cluster's first node makes the database it was pointed at (the role needs the right to).
            var creator = db.GetService<IRelationalDatabaseCreator>();
            if (!await creator.ExistsAsync(cancellationToken))
            {
                var database = db.Database.GetDbConnection().Database;
                logger.CreatingDatabase(database);
                try
                {
                    await creator.CreateAsync(cancellationToken);
                }
                catch (Npgsql.PostgresException ex) when (ex.SqlState == Npgsql.PostgresErrorCodes.DuplicateDatabase)
                {
                    // Another node of the cluster made it first.
                    logger.DatabaseMadeElsewhere(database);
                }
            }
        }
        // Npgsql reads the history table without asking whether it exists, so on a fresh database EF would log that
        // read as a failed command: make the (empty) table first.
        await db.GetService<IHistoryRepository>().CreateIfNotExistsAsync(cancellationToken);
        var pending = (await db.Database.GetPendingMigrationsAsync(cancellationToken)).ToList();
        if (pending.Count > 0)
        {
            logger.ApplyingMigrations(pending.Count, info.Provider);
            await db.Database.MigrateAsync(cancellationToken);
        }
        logger.StoreReady(info.Provider);
    }

    // The pool is bounded so that a cluster's nodes together stay within the server's max_connections; statements
    // run thousands of times a second, so the server keeps them prepared unless the connection string says otherwise.
    private static string PostgresConnectionString(string connectionString, StorageSettings settings)
    {
        var builder = new Npgsql.NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = settings.PostgresPoolSize };
        if (builder.MaxAutoPrepare == 0)
        {
            builder.MaxAutoPrepare = AutoPreparedStatements;
        }
        return builder.ConnectionString;
    }

    private static string SqliteConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Cache = SqliteCacheMode.Private,
        Pooling = true,
    }.ToString();
}

/// <summary>
/// The store in use; <paramref name="Readers"/> is the number of reading loops on PostgreSQL (null on SQLite),
/// <paramref name="SqliteFile"/> is the database file on SQLite.
/// </summary>
internal sealed record StoreInfo(StoreProvider Provider, int Writers, int? Readers = null, string? SqliteFile = null);
