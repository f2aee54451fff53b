using System.Reflection;
using Xunit.Sdk;

namespace Tamblor.TestSupport;

/// <summary>
/// Runs a theory on one store, optionally crossed with a table of cases (a static member of the test class);
/// the store is the first argument.
/// </summary>
public abstract class StoreDataAttribute(StoreKind store, string? casesMember) : DataAttribute
{
    public override IEnumerable<object?[]> GetData(MethodInfo testMethod)
    {
        if (casesMember is null)
        {
            return [[store]];
        }
        var type = testMethod.DeclaringType!;
        var member = (MemberInfo?)type.GetProperty(casesMember, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            ?? type.GetField(casesMember, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new InvalidOperationException($"{type.Name} has no static member {casesMember}.");
        var cases = member switch
        {
            PropertyInfo property => (IEnumerable<object?[]>)property.GetValue(null)!,
            FieldInfo field => (IEnumerable<object?[]>)field.GetValue(null)!,
            _ => throw new InvalidOperationException(),
        };
        return cases.Select(row => (object?[])[store, .. row]);
    }
}

public sealed class OnSqliteAttribute(string? casesMember = null) : StoreDataAttribute(StoreKind.Sqlite, casesMember);

/// <summary>
/// PostgreSQL runs need TAMBLOR_TEST_POSTGRES. Without it they are skipped locally, but in CI (CI=true) they run
/// and fail, so a CI that lost its database cannot pass silently.
/// </summary>
public sealed class OnPostgresAttribute : StoreDataAttribute
{
    public OnPostgresAttribute(string? casesMember = null)
        : base(StoreKind.Postgres, casesMember)
    {
        if (PostgresEnvironment.ConnectionString is null && !PostgresEnvironment.IsCi)
        {
            Skip = $"{PostgresEnvironment.Variable} is not set: no PostgreSQL to run against (test.sh starts one and sets it).";
        }
    }
}
