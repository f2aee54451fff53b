/*
 * Stops a lone server while one of its rooms keeps a seat for a player who left as inactive and
 * its owner is still connected, then requires that the capturing logger holds nothing at error
 * level or above.
 */
using Microsoft.Extensions.Logging;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Tests.Hosting;

namespace Tamblor.Server.Tests.Realtime;

public sealed class LoneShutdownTests
{
    [Fact]
    public async Task A_server_alone_stops_with_a_room_keeping_a_seat_and_no_error_in_its_log()
    {
        var log = new CapturedLog();
        var folder = Directory.CreateTempSubdirectory("tamblor-lone-shutdown-").FullName;
        var running = await TamblorServer.StartAsync(new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataFolder = folder,
            UseSettingsFile = false,
            UseEnvironment = false,
            LoggerProvider = log,
        });
        var server = new TestServer(running, folder, StoreKind.Sqlite);
        var owner = await server.GuestAsync();
        var player = await server.GuestAsync();
        var name = RoomCalls.NewName();
        await using var rooms = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, owner.AccountId, owner.SessionTicket);
        Assert.True((await rooms.CreateAsync(name, RoomCalls.Options(maxPlayers: 2, playerTtlSeconds: 60))).Joined);
        await using (var leaving = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket))
        {
            Assert.True((await leaving.JoinAsync(name)).Joined);
            Assert.Null(await rooms.SetFlagsAsync(false, null));
            await leaving.LeaveAsync(becomeInactive: true);
        }
        // The owner must have heard of the departure before the stop begins, so that the room is
        // already keeping the seat, for which it allows 60 seconds.
        await rooms.NextAsync<PlayerInfo>("left");

        await server.DisposeAsync();

        // Lines are turned into text first, so a failure shows category and message.
        Assert.Empty(log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => $"{l.Category}: {l.Message}"));
    }
}
