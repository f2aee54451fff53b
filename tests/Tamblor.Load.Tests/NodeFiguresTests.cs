/*
 * Checks the figures read from a server node in two ways: against a live server after a short
 * sign-in run, and against a fixed metrics text whose quantiles can be worked out by hand.
 */
namespace Tamblor.Load.Tests;

public sealed class NodeFiguresTests(OpenLimits open) : IClassFixture<OpenLimits>
{
    [Fact]
    public async Task A_nodes_figures_show_the_sign_ins_and_record_traffic_a_run_caused()
    {
        var server = await open.ServerAsync(StoreKind.Sqlite);
        var report = await new SignInScenario(new LoadOptions(server.BaseAddress, Players: 2, Seconds: 1, WarmupSeconds: 0)).RunAsync(CancellationToken.None);

        var figures = await NodeFigures.ReadAsync(server.BaseAddress, CancellationToken.None);

        // The figures come from a single reading with no earlier one subtracted, so the run's own
        // counts are a lower bound.
        Assert.True(figures.SignIns >= report.Operations["signin"].Count);
        Assert.True(figures.RecordWrites >= report.Operations["write"].Count);
        Assert.True(figures.GcPauseSeconds >= 0);
    }

    [Fact]
    public void Relay_quantiles_are_the_bounds_of_the_buckets_that_hold_them_and_labels_are_unescaped()
    {
        // Bucket counts are cumulative. Of 100 samples, the 50th is already within le 1, so P50 is
        // 1; the 99th is missed by le 5 with 98 and reached at le 20, so P99 is 20. The refusal
        // line ends in a timestamp, which must not be taken for its value 3.
        const string text = """
            # TYPE tamblor_relay_latency_milliseconds histogram
            tamblor_relay_latency_milliseconds_bucket{otel_scope_name="Tamblor.Server",le="1"} 50
            tamblor_relay_latency_milliseconds_bucket{otel_scope_name="Tamblor.Server",le="5"} 98
            tamblor_relay_latency_milliseconds_bucket{otel_scope_name="Tamblor.Server",le="20"} 99
            tamblor_relay_latency_milliseconds_bucket{otel_scope_name="Tamblor.Server",le="+Inf"} 100
            tamblor_refusals_total{otel_scope_name="Tamblor.Server",reason="Too \"many\""} 3 1700000000000
            """;

        var figures = NodeFigures.From("node", PrometheusText.Parse(text));

        Assert.Equal((1d, 20d), (figures.RelayP50Ms, figures.RelayP99Ms));
        Assert.Equal(3, figures.Refusals["Too \"many\""]);
    }
}
