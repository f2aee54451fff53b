/*
 * Repeats one broken request 40 times and checks that every call is answered while the log stays
 * short. QuietClientFaults sets the cap on log lines, and the test reads the captured log once the
 * calls are done.
 */
using System.Net;
using System.Text;
using Tamblor.Protocol.Accounts;

namespace Tamblor.Server.Tests.Hosting;

public sealed class QuietClientFaults : GuardedServer
{
    /// <summary>
    /// The write limit is raised so that the repeated calls get 400 and not 429.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>
    {
        ["RateLimits:PlayerDataWrites:PermitLimit"] = "100000",
        ["ClientFaults:LogLinesPerMinute"] = "5",
    };
}

public sealed class ClientFaultLogTests(QuietClientFaults fixture) : IClassFixture<QuietClientFaults>
{
    [Fact]
    public async Task A_client_repeating_its_mistake_fills_a_few_lines_of_log_and_no_stack_traces()
    {
        var server = fixture.Server;
        var player = await server.GuestAsync();
        var head = RawHttp.Head(server.BaseAddress, "PUT", AccountRoutes.UserData(player.AccountId), "application/json",
            $"Authorization: Bearer {player.SessionTicket}", "Transfer-Encoding: chunked");
        for (var i = 0; i < 40; i++)
        {
            // The first chunk is well formed, 4 bytes for 4 characters, and the next line is no
            // hexadecimal size, so the fault appears only while the body is being read.
            var answer = await RawHttp.SendAsync(server.BaseAddress, head + "\r\n4\r\n{\"da\r\nnot-hex\r\n\r\n");
            Assert.StartsWith("HTTP/1.1 400", answer, StringComparison.Ordinal);
        }
        using var fine = await server.SendAsync(HttpMethod.Get, AccountRoutes.Me, null, player.SessionTicket);

        Assert.Equal(HttpStatusCode.OK, fine.StatusCode);
        var warnings = fixture.Log.Lines.Where(l => l.Message.StartsWith("Client fault", StringComparison.Ordinal)).ToList();
        // 40 faults leave exactly 5 lines, the cap set above.
        Assert.Equal(5, warnings.Count);
        Assert.All(warnings, w => Assert.DoesNotContain('\n', w.Message));
        Assert.Empty(fixture.Faults());
    }
}
