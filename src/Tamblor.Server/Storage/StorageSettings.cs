using System.ComponentModel.DataAnnotations;

namespace Tamblor.Server.Storage;

/// <summary>Section "Storage". A PostgreSQL connection string (ConnectionStrings:Postgres) selects PostgreSQL.</summary>
internal sealed class StorageSettings
{
    public const string Section = "Storage";

    /// <summary>File name of the SQLite database, relative to the data folder.</summary>
    [Required]
    public string SqliteFile { get; set; } = "tamblor.db";

    /// <summary>Parallel write queues on PostgreSQL; SQLite always has exactly one.</summary>
    [Range(1, 64)]
    public int PostgresWriters { get; set; } = 4;

    /// <summary>Most writes committed together in one transaction.</summary>
    [Range(1, 100_000)]
    public int MaxBatch { get; set; } = 256;
}

internal enum StoreProvider
{
    Sqlite,
    Postgres,
}
