using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>
/// One real server on loopback for a test class, and signed-in players connected to its hubs. Keep-alives may
/// go down to one second here, so a silent connection's end is quick to see; lobby news is gathered for 50 ms.
/// </summary>
public class RealtimeFixture : ServerFixture
{
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>
    {
        ["RateLimits:SignIn:PermitLimit"] = "100000",
        ["Logging:LogLevel:Default"] = "Warning",
        ["Realtime:MinKeepAliveSeconds"] = "1",
        ["Realtime:LobbyUpdateMilliseconds"] = "50",
    };

    public Task<TestServer> ServerAsync() => ServerAsync(StoreKind.Sqlite);

    public async Task<HubClient> RoomsAsync(LoginResponse? player = null) => await ConnectAsync(RealtimeRoutes.RoomsHub, player);

    public async Task<HubClient> ChatAsync(LoginResponse? player = null) => await ConnectAsync(RealtimeRoutes.ChatHub, player);

    private async Task<HubClient> ConnectAsync(string hub, LoginResponse? player)
    {
        var server = await ServerAsync();
        player ??= await server.GuestAsync();
        return await HubClient.ConnectAsync(server.BaseAddress, hub, player.AccountId, player.SessionTicket);
    }
}
