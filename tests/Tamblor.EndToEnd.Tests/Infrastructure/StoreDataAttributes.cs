using System.Reflection;
using Xunit.Sdk;

namespace Tamblor.EndToEnd.Tests.Infrastructure;

/// <summary>Runs a theory against one database provider of the server; the store is the theory's argument.</summary>
public abstract class StoreDataAttribute(StoreKind store) : DataAttribute
{
    public override IEnumerable<object?[]> GetData(MethodInfo testMethod) => [[store]];
}

public sealed class OnSqliteAttribute() : StoreDataAttribute(StoreKind.Sqlite);

/// <summary>
/// Needs TAMBLOR_TEST_POSTGRES: skipped without it locally, but in CI (CI=true) it runs and fails, so a CI that
/// lost its database cannot pass silently.
/// </summary>
public sealed class OnPostgresAttribute : StoreDataAttribute
{
    public OnPostgresAttribute()
        : base(StoreKind.Postgres)
    {
        if (PostgresEnvironment.ConnectionString is null && !PostgresEnvironment.IsCi)
        {
            Skip = $"{PostgresEnvironment.Variable} is not set: no PostgreSQL to run against (test.sh starts one and sets it).";
        }
    }
}
