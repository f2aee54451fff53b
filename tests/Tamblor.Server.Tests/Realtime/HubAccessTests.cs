/*
 * Checks who may open a hub connection and what ends one early: a missing, revoked or unknown
 * ticket, silence beyond the keep-alive, and signing out. Refusals are seen as a 401 from starting
 * a connection, closings through the client's closed signal. Where a room is involved, a second
 * player in it must be told that the closed one left, which shows that the seat was freed on the
 * server too.
 */
using System.Net;
using Microsoft.AspNetCore.SignalR.Client;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Server.Tests.Realtime;

public sealed class HubAccessTests(RealtimeFixture fixture) : IClassFixture<RealtimeFixture>
{
    public static TheoryData<string, string> Refusals => new()
    {
        { RealtimeRoutes.RoomsHub, "none" },
        { RealtimeRoutes.RoomsHub, "revoked" },
        { RealtimeRoutes.RoomsHub, "made-up" },
        { RealtimeRoutes.ChatHub, "none" },
        { RealtimeRoutes.ChatHub, "revoked" },
    };

    /// <summary>
    /// Each row pairs a hub with a kind of ticket. A guest signs in for every row, but only the
    /// revoked kind uses that guest's ticket, after signing out with it.
    /// </summary>
    [Theory, MemberData(nameof(Refusals))]
    public async Task A_hub_refuses_a_connection_without_a_valid_session_ticket(string hub, string ticketKind)
    {
        var server = await fixture.ServerAsync();
        var player = await server.GuestAsync();
        if (ticketKind == "revoked")
        {
            using var signOut = await server.SendAsync(HttpMethod.Post, AccountRoutes.SignOut, null, player.SessionTicket);
            Assert.Equal(HttpStatusCode.NoContent, signOut.StatusCode);
        }
        // The default arm serves "revoked": the ticket is genuine and was valid until the sign-out
        // above. A null makes Build set no token provider at all.
        var ticket = ticketKind switch { "none" => null, "made-up" => "made-up-ticket", _ => player.SessionTicket };
        await using var connection = HubClient.Build(server.BaseAddress, hub, ticket);

        var refused = await Assert.ThrowsAsync<HttpRequestException>(() => connection.StartAsync());

        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
    }

    /// <summary>
    /// Both players set a keep-alive, but only one goes on calling the hub, so the difference in
    /// outcome comes from the silence.
    /// </summary>
    [Fact]
    public async Task A_connection_silent_for_longer_than_its_keep_alive_is_closed_and_its_room_seat_freed()
    {
        await using var silent = await fixture.RoomsAsync();
        await using var talking = await fixture.RoomsAsync();
        var closed = new TaskCompletionSource();
        silent.Connection.Closed += _ =>
        {
            closed.TrySetResult();
            return Task.CompletedTask;
        };
        var name = RoomCalls.NewName();
        await talking.CreateAsync(name);
        await silent.JoinAsync(name);
        Assert.Equal(1, await silent.InvokeAsync<int>(nameof(IRoomsHub.SetKeepAlive), 1));
        Assert.Equal(2, await talking.InvokeAsync<int>(nameof(IRoomsHub.SetKeepAlive), 2));
        // Waits for the entry to be announced before the silence is timed, so the later "left"
        // belongs to a player seen in the room.
        await talking.NextAsync<PlayerInfo>("entered");

        // Pings every half second until the other connection closes or patience runs out. Waiting
        // on the closing alone would leave this connection silent as well, and it could be closed
        // too.
        for (var until = DateTime.UtcNow + HubClient.Patience; !closed.Task.IsCompleted && DateTime.UtcNow < until;)
        {
            await Task.Delay(500);
            await talking.InvokeAsync(nameof(IRoomsHub.Ping));
        }

        Assert.True(closed.Task.IsCompleted, "the silent connection is still open");
        Assert.Equal(silent.AccountId, (await talking.NextAsync<PlayerInfo>("left")).AccountId);
        Assert.Equal(HubConnectionState.Connected, talking.Connection.State);
    }

    [Fact]
    public async Task Signing_out_closes_the_hub_connections_opened_with_that_ticket_and_only_those()
    {
        var server = await fixture.ServerAsync();
        var customId = Guid.NewGuid().ToString();
        // The same custom id signs in twice, giving one account two tickets. The last assertion
        // confirms the shared account, so survival depends on the ticket and not on the account.
        var revoked = await server.GuestAsync(customId);
        var kept = await server.GuestAsync(customId);
        await using var mate = await fixture.RoomsAsync();
        await using var rooms = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, revoked.AccountId, revoked.SessionTicket);
        await using var chat = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.ChatHub, revoked.AccountId, revoked.SessionTicket);
        await using var otherDevice = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, kept.AccountId, kept.SessionTicket);
        var name = RoomCalls.NewName();
        await mate.CreateAsync(name);
        await rooms.JoinAsync(name);
        await mate.NextAsync<PlayerInfo>("entered");

        using var signOut = await server.SendAsync(HttpMethod.Post, AccountRoutes.SignOut, null, revoked.SessionTicket);

        Assert.Equal(HttpStatusCode.NoContent, signOut.StatusCode);
        // One sign-out must close the connections on both hubs, since both were opened with the
        // revoked ticket.
        await Task.WhenAll(rooms.Closed, chat.Closed).WaitAsync(HubClient.Patience);
        Assert.Equal(revoked.AccountId, (await mate.NextAsync<PlayerInfo>("left")).AccountId);
        Assert.Equal(HubConnectionState.Connected, otherDevice.Connection.State);
        Assert.Equal(revoked.AccountId, (await otherDevice.InvokeAsync<SessionInfo>(nameof(IRoomsHub.Hello))).AccountId);
    }
}
