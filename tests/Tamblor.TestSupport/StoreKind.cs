/*
 * Names the stores tests can run on and reads PostgreSQL and CI settings afresh on each access; an
 * empty connection string counts as unset.
 */
namespace Tamblor.TestSupport;

public enum StoreKind
{
    Sqlite,
    Postgres,
}

public static class PostgresEnvironment
{
    public const string Variable = "TAMBLOR_TEST_POSTGRES";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}
