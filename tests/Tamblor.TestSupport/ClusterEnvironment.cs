namespace Tamblor.TestSupport;

/// <summary>The Redis that clustered servers find each other through (TAMBLOR_TEST_REDIS; test.sh sets it).</summary>
public static class ClusterEnvironment
{
    public const string RedisVariable = "TAMBLOR_TEST_REDIS";

    public static string? Redis => Environment.GetEnvironmentVariable(RedisVariable) is { Length: > 0 } value ? value : null;
}

/// <summary>Needs Redis and PostgreSQL: skipped without them locally, run (and failing) without them in CI.</summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        if ((ClusterEnvironment.Redis is null || PostgresEnvironment.ConnectionString is null) && !PostgresEnvironment.IsCi)
        {
            Skip = $"{ClusterEnvironment.RedisVariable} and {PostgresEnvironment.Variable} are needed for the cluster (test.sh sets both).";
        }
    }
}
