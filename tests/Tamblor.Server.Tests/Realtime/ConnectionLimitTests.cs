/*
 * Checks how the server limits and ends hub connections, using real SignalR clients against a
 * running test server. One class covers what is tied to an account or ticket: too many connections
 * to a hub, an expired ticket, and friends that don't exist. The other runs on a fixture with a
 * low address cap, because reaching that cap needs settings of its own. Tests wait on a client's
 * Closed task or make a hub call to see which connections survived. Server-side effects arrive
 * with a delay, so waits are bounded by a patience or a retry count.
 */
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Data.Sqlite;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>A server that lets one address hold only four hub connections, so the address cap is quick to reach.</summary>
public sealed class FewConnectionsFixture : RealtimeFixture
{
    /// <summary>
    /// Feeds both the server setting and the loop that fills the address, so the next connection is
    /// exactly the first one over the cap.
    /// </summary>
    public const int PerAddress = 4;

    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>
    {
        ["RateLimits:SignIn:PermitLimit"] = "100000",
        ["Logging:LogLevel:Default"] = "Warning",
        ["Realtime:MaxConnectionsPerAddress"] = PerAddress.ToString(CultureInfo.InvariantCulture),
    };
}

public sealed class ConnectionLimitTests(RealtimeFixture fixture) : IClassFixture<RealtimeFixture>
{
    /// <summary>
    /// Five connections open in order and the first two must close while the last three stay, so
    /// the test expects a cap of 3 per hub. Run once for each hub, with the other one as the
    /// bystander.
    /// </summary>
    [Theory]
    [InlineData(RealtimeRoutes.RoomsHub)]
    [InlineData(RealtimeRoutes.ChatHub)]
    public async Task An_account_over_its_cap_of_connections_to_a_hub_loses_its_oldest(string hub)
    {
        var server = await fixture.ServerAsync();
        var player = await server.GuestAsync();
        // Opened before the five, so it is the account's oldest connection overall. It would be
        // the first to go if the cap counted both hubs together.
        await using var otherHub = await HubClient.ConnectAsync(server.BaseAddress, OtherHub(hub), player.AccountId, player.SessionTicket);
        var clients = new List<HubClient>();
        try
        {
            for (var i = 0; i < 5; i++)
            {
                clients.Add(await HubClient.ConnectAsync(server.BaseAddress, hub, player.AccountId, player.SessionTicket));
            }

            await Task.WhenAll(clients[0].Closed, clients[1].Closed).WaitAsync(HubClient.Patience);
            foreach (var kept in clients.Skip(2).Append(otherHub))
            {
                // A completed round trip shows that the server still serves the connection, which
                // a client-side state alone would not.
                Assert.Equal(player.AccountId, (await kept.InvokeAsync<SessionInfo>(nameof(IRoomsHub.Hello))).AccountId);
            }
        }
        finally
        {
            foreach (var client in clients)
            {
                await client.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// The ticket's expiry is moved before either connection opens. Creating a room without a
    /// refusal shows the ticket still worked at first, so the later closing comes from the expiry
    /// and not from a failed start.
    /// </summary>
    [Fact]
    public async Task A_connection_closes_when_its_ticket_expires()
    {
        var server = await fixture.ServerAsync();
        var player = await server.GuestAsync();
        // Long enough for a busy machine to connect both and create a room first.
        await ExpireTicketsAsync(server, player.AccountId, DateTime.UtcNow.AddSeconds(5));
        await using var rooms = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);
        await using var chat = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.ChatHub, player.AccountId, player.SessionTicket);
        Assert.Null((await rooms.CreateAsync(RoomCalls.NewName())).Refusal);

        await Task.WhenAll(rooms.Closed, chat.Closed).WaitAsync(HubClient.Patience);

        // Built without starting, so that the failure of StartAsync can be caught on its own: the
        // expired ticket must also be refused with 401 for a new connection.
        var reconnect = HubClient.Build(server.BaseAddress, RealtimeRoutes.RoomsHub, player.SessionTicket);
        await using (reconnect)
        {
            var refused = await Assert.ThrowsAsync<HttpRequestException>(() => reconnect.StartAsync());
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        }
    }

    [Fact]
    public async Task Watching_made_up_accounts_is_refused()
    {
        await using var watcher = await fixture.ChatAsync();
        await using var real = await fixture.ChatAsync();

        // The cast passes the array as one hub argument. Without it, array covariance would let
        // the string array become the params array itself, and the call would carry two arguments
        // instead of one list.
        var refusal = await watcher.InvokeAsync<Refusal?>(nameof(IChatHub.AddFriends), (object)new[] { real.AccountId, "0123456789ABCDEF" });

        Assert.Equal(RealtimeErrors.InvalidUserId, refusal?.Error);
        // One made-up id spoils the whole list: the real, connected account beside it must not
        // produce a status update either.
        Assert.True(await watcher.NothingAsync<StatusUpdate>(TimeSpan.FromMilliseconds(300)));
    }

    private static string OtherHub(string hub) => hub == RealtimeRoutes.RoomsHub ? RealtimeRoutes.ChatHub : RealtimeRoutes.RoomsHub;

    // Shortens the account's tickets in the store, as if they had been issued long ago.
    private static async Task ExpireTicketsAsync(TestServer server, string accountId, DateTime expiresAt)
    {
        await using var db = new SqliteConnection($"Data Source={Path.Combine(server.DataFolder, "tamblor.db")}");
        await db.OpenAsync();
        await using var update = db.CreateCommand();
        // Touches every ticket of the account, and the assertion below demands exactly one changed
        // row, so the account must have signed in just once.
        update.CommandText = "UPDATE session_tickets SET expires_at = $expires WHERE account_id = $account";
        // The expiry is stored as text. The F digits drop trailing zeros, so a fraction of
        // .2500000 is written as .25.
        update.Parameters.AddWithValue("$expires", expiresAt.ToString("yyyy-MM-dd HH:mm:ss.FFFFFFF", CultureInfo.InvariantCulture));
        update.Parameters.AddWithValue("$account", accountId);
        Assert.Equal(1, await update.ExecuteNonQueryAsync());
    }
}

/// <summary>
/// Has its own fixture, and so its own settings, because a cap of four would get in the way of
/// tests that open more connections from one address.
/// </summary>
public sealed class AddressLimitTests(FewConnectionsFixture fixture) : IClassFixture<FewConnectionsFixture>
{
    [Fact]
    public async Task An_address_over_its_cap_is_refused_with_429_until_one_of_its_connections_closes()
    {
        var server = await fixture.ServerAsync();
        var clients = new List<HubClient>();
        try
        {
            for (var i = 0; i < FewConnectionsFixture.PerAddress; i++)
            {
                clients.Add(await fixture.RoomsAsync());
            }
            var player = await server.GuestAsync();
            // Goes to the chat hub while the four open connections came from RoomsAsync, so the
            // refusal also shows that the cap spans hubs.
            var over = HubClient.Build(server.BaseAddress, RealtimeRoutes.ChatHub, player.SessionTicket);
            await using (over)
            {
                var refused = await Assert.ThrowsAnyAsync<Exception>(() => over.StartAsync());
                // The client may wrap the failed upgrade in other exceptions, so the whole tree is
                // searched. Exactly one WebSocketException must be in it, and its message carries
                // the status code.
                var upgrade = Assert.Single(Causes(refused).OfType<WebSocketException>());
                Assert.Contains("'429'", upgrade.Message, StringComparison.Ordinal);
            }

            await clients[0].DisposeAsync();
            // Taken off the list so that the finally block disposes only the clients still held.
            clients.RemoveAt(0);

            await using var again = await ConnectOnceFreedAsync(server, player);
            Assert.Equal(HubConnectionState.Connected, again.Connection.State);
        }
        finally
        {
            foreach (var client in clients)
            {
                await client.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Flattens an exception tree, outer before inner, leaving out the aggregates themselves. An
    /// aggregate of A (caused by B) and C yields A, B, C.
    /// </summary>
    private static IEnumerable<Exception> Causes(Exception error) =>
        error is AggregateException many
            ? many.InnerExceptions.SelectMany(Causes)
            : error.InnerException is { } inner ? Causes(inner).Prepend(error) : [error];

    // The server frees the slot when the closed socket's request ends, a moment after the client has let go.
    private static async Task<HubClient> ConnectOnceFreedAsync(TestServer server, Tamblor.Protocol.Accounts.LoginResponse player)
    {
        // Retries only failures that contain a WebSocketException. The 50th attempt no longer
        // matches the filter, so its exception reaches the test after 49 pauses of 100 ms, about 5
        // seconds plus connection time.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.ChatHub, player.AccountId, player.SessionTicket);
            }
            catch (Exception refused) when (Causes(refused).OfType<WebSocketException>().Any() && attempt < 50)
            {
                await Task.Delay(100);
            }
        }
    }
}
