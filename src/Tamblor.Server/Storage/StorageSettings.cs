using System.ComponentModel.DataAnnotations;

namespace Tamblor.Server.Storage;

/// <summary>Section "Storage". A PostgreSQL connection string (ConnectionStrings:Postgres) selects PostgreSQL.</summary>
internal sealed class StorageSettings : IValidatableObject
{
    public const string Section = "Storage";

    /// <summary>Connections a node keeps beyond its writers and readers, for the less frequent queries.</summary>
    public const int OtherConnections = 4;

    /// <summary>File name of the SQLite database, relative to the data folder.</summary>
    [Required]
    public string SqliteFile { get; set; } = "tamblor.db";

    /// <summary>Parallel write queues on PostgreSQL, each holding one connection; SQLite always has exactly one.</summary>
    [Range(1, 64)]
    public int PostgresWriters { get; set; } = 4;

    /// <summary>Reading loops on PostgreSQL, each holding one connection and sending the reads queued meanwhile in one batch.</summary>
    [Range(1, 64)]
    public int PostgresReaders { get; set; } = 4;

    /// <summary>Most connections a node opens to PostgreSQL (the pool's maximum).</summary>
    [Range(2, 10_000)]
    public int PostgresPoolSize { get; set; } = 24;

    /// <summary>Most writes committed together in one transaction; on PostgreSQL also the most reads sent in one batch.</summary>
    [Range(1, 100_000)]
    public int MaxBatch { get; set; } = 256;

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        var needed = PostgresWriters + PostgresReaders + OtherConnections;
        if (PostgresPoolSize < needed)
        {
            yield return new ValidationResult(
                $"must be at least {needed}: Storage:PostgresWriters ({PostgresWriters}) plus Storage:PostgresReaders ({PostgresReaders}) plus {OtherConnections} for other queries",
                [nameof(PostgresPoolSize)]);
        }
    }
}

internal enum StoreProvider
{
    Sqlite,
    Postgres,
}
