using Tamblor.Protocol.Realtime;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>A server process of its own, whose log shows what its hub threw.</summary>
public sealed class DroppedSenderTests
{
    [Fact]
    public async Task Events_still_waiting_when_their_sender_drops_are_sent_or_refused_and_nothing_throws()
    {
        await using var server = await ServerProcess.StartAsync("--RateLimits:SignIn:PermitLimit=100000");
        await using var owner = await ConnectAsync(server);
        var name = RoomCalls.NewName();
        Assert.True((await owner.CreateAsync(name, RoomCalls.Options(maxPlayers: 16))).Joined);
        // Fewer rounds than seats: a dropped sender leaves its seat a moment after its connection ends.
        for (var round = 0; round < 12; round++)
        {
            var sender = await ConnectAsync(server);
            var joined = await sender.JoinAsync(name);
            Assert.True(joined.Joined, $"{joined.Refusal?.Error}\n{server.Output}");
            // Chat events wait on the store for the room's blockers, so the disconnect overtakes some of them.
            var sends = Enumerable.Range(0, 20).Select(_ => sender.RaiseAsync(ChatEvents.PhraseCode, "gg")).ToList();
            await Task.WhenAll(sends);
            await sender.DisposeAsync();
        }

        // The owner's own event after all the drops: the room and the hub still serve it.
        await using var last = await ConnectAsync(server);
        Assert.True((await last.JoinAsync(name)).Joined);
        await owner.RaiseAsync(1, 1);
        RoomEvent heard;
        do
        {
            // Chat of senders gone meanwhile may still come first.
            heard = await last.NextAsync<RoomEvent>();
        }
        while (heard.Sender != owner.AccountId);
        Assert.Equal(1, heard.Content.Integer);
        Assert.False(server.Output.Contains("Failed to invoke hub method", StringComparison.Ordinal), server.Output);
    }

    private static async Task<HubClient> ConnectAsync(ServerProcess server)
    {
        var player = await server.GuestAsync();
        return await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);
    }
}
