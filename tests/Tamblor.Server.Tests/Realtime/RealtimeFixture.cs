using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>One real server on loopback for a test class, and signed-in players connected to its hubs.</summary>
public class RealtimeFixture : ServerFixture
{
    public Task<TestServer> ServerAsync() => ServerAsync(StoreKind.Sqlite);

    public async Task<HubClient> RoomsAsync()
    {
        var server = await ServerAsync();
        var player = await server.GuestAsync();
        return await HubClient.ConnectAsync(server.BaseAddress, Protocol.Realtime.RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);
    }

    public async Task<HubClient> ChatAsync(LoginResponse? player = null)
    {
        var server = await ServerAsync();
        player ??= await server.GuestAsync();
        return await HubClient.ConnectAsync(server.BaseAddress, Protocol.Realtime.RealtimeRoutes.ChatHub, player.AccountId, player.SessionTicket);
    }
}
