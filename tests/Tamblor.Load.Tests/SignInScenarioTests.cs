/*
 * Runs the sign-in scenario against two servers that differ in their rate limits. The tight one
 * forces refusals, to show how the report counts them and that it offers a hint; the open one
 * shows a run without errors. Each limit set is its own fixture, because the settings are fixed
 * per server.
 */
namespace Tamblor.Load.Tests;

/// <summary>
/// The window of 3600 seconds far outlasts a run, so used permits do not come back during it.
/// </summary>
public sealed class TightSignInLimits : ServerFixture
{
    /// <summary>
    /// The test derives its player count from this number, so there are more players than permits
    /// if it changes.
    /// </summary>
    public const int SignIns = 3;

    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>
    {
        ["RateLimits:SignIn:PermitLimit"] = SignIns.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["RateLimits:SignIn:WindowSeconds"] = "3600",
        ["Logging:LogLevel:Default"] = "Warning",
    };
}

/// <summary>
/// Limits this high are out of reach in a short run. Other load test classes use this fixture too.
/// </summary>
public sealed class OpenLimits : ServerFixture
{
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>
    {
        ["RateLimits:SignIn:PermitLimit"] = "1000000000",
        ["RateLimits:Account:PermitLimit"] = "1000000000",
        ["RateLimits:PlayerDataWrites:PermitLimit"] = "1000000000",
        ["Logging:LogLevel:Default"] = "Warning",
    };
}

public sealed class SignInScenarioTests(TightSignInLimits tight, OpenLimits open) : IClassFixture<TightSignInLimits>, IClassFixture<OpenLimits>
{
    [Fact]
    public async Task Refused_sign_ins_are_errors_by_status_not_throughput_and_bring_the_rate_limit_hint()
    {
        var server = await tight.ServerAsync(StoreKind.Sqlite);

        // More players than permitted sign-ins, all signing in first thing: the limit is met in the first round, however
        // slow the machine; the run is long enough for the permitted sign-ins to finish on a busy one.
        var report = await new SignInScenario(new LoadOptions(server.BaseAddress, Players: TightSignInLimits.SignIns + 2, Seconds: 6, WarmupSeconds: 0)).RunAsync(CancellationToken.None);

        // Refused attempts must not raise this count, so it cannot exceed the 3 permits.
        Assert.InRange(report.Operations["signin"].Count, 1, TightSignInLimits.SignIns);
        Assert.True(report.ErrorsByStatus["signin"]["429"] > 0);
        // The total must equal the sum over every operation and status.
        Assert.Equal(report.Errors, report.ErrorsByStatus.Values.SelectMany(kinds => kinds.Values).Sum());
        var hint = report.RateLimitHint();
        Assert.NotNull(hint);
        Assert.Contains("429", hint, StringComparison.Ordinal);
        Assert.Contains("--RateLimits:SignIn:PermitLimit=", hint, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Without_refusals_every_operation_is_measured_and_no_hint_is_given()
    {
        var server = await open.ServerAsync(StoreKind.Sqlite);

        var report = await new SignInScenario(new LoadOptions(server.BaseAddress, Players: 2, Seconds: 2, WarmupSeconds: 0)).RunAsync(CancellationToken.None);

        Assert.Equal(0, report.Errors);
        Assert.All(report.Operations.Values, figures => Assert.True(figures.Count > 0));
        // Each operation keeps its entry, which is simply empty when nothing failed.
        Assert.All(report.ErrorsByStatus.Values, Assert.Empty);
        Assert.Null(report.RateLimitHint());
    }
}
