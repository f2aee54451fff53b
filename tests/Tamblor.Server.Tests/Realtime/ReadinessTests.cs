/*
 * Checks what a server answers on /ready and /health while it shuts down. SlowDrain sets a drain
 * delay of three seconds, and the test starts the shutdown without waiting for it, polls /ready
 * until the answer changes, asks /health, and only then waits for the end.
 */
using System.Net;
using System.Text.Json;

namespace Tamblor.Server.Tests.Realtime;

public sealed class SlowDrain : ServerFixture
{
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>
    {
        ["Realtime:Cluster:DrainDelaySeconds"] = "3",
        ["Logging:LogLevel:Default"] = "Warning",
    };
}

public sealed class ReadinessTests(SlowDrain fixture) : IClassFixture<SlowDrain>
{
    [Fact]
    public async Task A_node_is_ready_until_it_starts_shutting_down_then_says_it_is_draining_while_it_still_serves()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        // The test server's own client goes with it; this one outlives the start of its shutdown.
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        Assert.Equal((HttpStatusCode.OK, "ready"), await ReadyAsync(http));

        // Kept as a task because the requests below have to run during the shutdown; awaiting it
        // here would leave no server to ask.
        var stopping = server.DisposeAsync().AsTask();
        var seen = await ReadyAsync(http);
        // The pauses add up to at most 100 x 20 ms, two seconds, which is less than the drain
        // delay of three.
        for (var tries = 0; seen.Status == HttpStatusCode.OK && tries < 100; tries++)
        {
            await Task.Delay(20);
            seen = await ReadyAsync(http);
        }

        Assert.Equal((HttpStatusCode.ServiceUnavailable, "draining"), seen);
        using var health = await http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        await stopping;
    }

    private static async Task<(HttpStatusCode Status, string? Text)> ReadyAsync(HttpClient http)
    {
        using var response = await http.GetAsync("/ready");
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (response.StatusCode, body.RootElement.GetProperty("status").GetString());
    }
}
