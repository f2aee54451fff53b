/*
 * Asks a running server for its two probe routes, once per kind of store. The health route must
 * answer 200 with JSON that names the store in use, while the connectivity route answers 204 with
 * no body.
 */
using System.Net;
using System.Text.Json;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests;

public sealed class HealthTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Health_reports_the_store_and_the_connectivity_probe_gets_a_2xx(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);

        using var health = await server.Http.GetAsync("/health");
        using var probe = await server.Http.GetAsync("/connectivity");

        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        // Parsed after the status check, so an error page fails as a wrong status and not as
        // broken JSON.
        using var report = JsonDocument.Parse(await health.Content.ReadAsStringAsync());
        Assert.Equal("ok", report.RootElement.GetProperty("status").GetString());
        Assert.Equal(store.ToString(), report.RootElement.GetProperty("store").GetString());
        Assert.Equal(HttpStatusCode.NoContent, probe.StatusCode);
    }
}
