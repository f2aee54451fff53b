/*
 * Disposes a server whose drain delay is set to 31 seconds and requires that stopping it throws
 * nothing.
 */
namespace Tamblor.Server.Tests.Realtime;

public sealed class LongDrain : ServerFixture
{
    // Longer than the 30 s a host gives its services to stop unless told otherwise.
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>
    {
        ["Realtime:Cluster:DrainDelaySeconds"] = "31",
        ["Logging:LogLevel:Default"] = "Warning",
    };
}

public sealed class LongDrainTests(LongDrain fixture) : IClassFixture<LongDrain>
{
    [Fact]
    public async Task A_node_told_to_answer_not_ready_for_longer_than_a_hosts_usual_shutdown_still_drains_and_stops_cleanly()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);

        // Gives null when disposal went through, else the exception, which the assertion below
        // then shows.
        var stopped = await Record.ExceptionAsync(async () => await server.DisposeAsync());

        Assert.Null(stopped);
    }
}
