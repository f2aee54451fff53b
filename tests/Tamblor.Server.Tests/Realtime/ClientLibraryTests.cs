/*
 * Drives the game's multiplayer and chat clients against a running server and checks both what
 * their callbacks report and when they run. Callbacks are written down as short text lines, which
 * the tests compare with the expected sequence. In the multiplayer test each Player owns a
 * headless host, and the test reaches the client through Run and Until so that its calls go
 * through that host. The chat test has no game loop: callbacks are to run only while Service is
 * called, which PumpUntilAsync does.
 */
using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Tests.Chat;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>The game's client library against the real server, each player in its own headless game instance.</summary>
public sealed class ClientLibraryTests(RealtimeFixture fixture) : IClassFixture<RealtimeFixture>
{
    [Fact]
    public async Task Multiplayer_callbacks_arrive_on_the_game_loop_in_the_order_of_the_room()
    {
        var server = await fixture.ServerAsync();
        await using var owner = await Player.StartAsync(server.BaseAddress, await server.GuestAsync());
        await using var guest = await Player.StartAsync(server.BaseAddress, await server.GuestAsync());
        var name = RoomCalls.NewName();

        // Both wait in the lobby first, so that the guest hears of the new room through its room
        // list and the owner's log shows it leaving the lobby on creating.
        owner.Run(c => c.JoinLobby());
        guest.Run(c => c.JoinLobby());
        Assert.True(owner.Until(c => c.InLobby) && guest.Until(c => c.InLobby));
        owner.Run(c => c.CreateRoom(name, RoomCalls.Options(maxPlayers: 2)));
        Assert.True(guest.Until(c => c.RoomList.Any(r => r.Name == name)));
        guest.Run(c => c.JoinRoom(name));
        // Both sides must have settled before the guest raises events: the guest is in the room
        // and the owner has been told of it.
        Assert.True(guest.Until(c => c.InRoom) && owner.Until(_ => owner.Log.Contains("entered " + guest.AccountId)));
        guest.Run(c =>
        {
            c.RaiseEvent(50, "6;1", RaiseEventOptions.Default, SendOptions.SendReliable);
            c.RaiseEvent(51, "0;1;6", RaiseEventOptions.Default, SendOptions.SendReliable);
            c.RaiseEvent(172, 1, RaiseEventOptions.Default, SendOptions.SendReliable);
        });
        Assert.True(owner.Until(_ => owner.Log.Count(line => line.StartsWith("event", StringComparison.Ordinal)) == 3));
        guest.Run(c => c.LeaveRoom());
        Assert.True(owner.Until(_ => owner.Log.Contains("left " + guest.AccountId)));
        // The first "master" came with the connection; the second shows that leaving the room
        // brought the guest back.
        Assert.True(guest.Until(_ => guest.Log.Count(line => line == "master") == 2));

        // Room list updates are left out, as their number may vary with timing; everything else
        // must match in full and in order.
        Assert.Equal(
            ["master", "lobby", "left lobby", "created", "joined", "entered " + guest.AccountId,
             $"event 50 6;1 from {guest.AccountId} #1", $"event 51 0;1;6 from {guest.AccountId} #2", $"event 172 1 from {guest.AccountId} #3",
             "left " + guest.AccountId],
            owner.Log.Where(line => line != "list"));
        Assert.Equal(["master", "lobby", "list"], guest.Log.Take(3));
        // Skips the opening run of master, lobby and any number of lists. SkipWhile stops at the
        // first other line, so the closing "master" is still compared.
        Assert.Equal(["left lobby", "joined", "left room", "master"], guest.Log.SkipWhile(line => line is "master" or "lobby" or "list"));
        Assert.True(owner.Run(c => c.IsMasterClient));
        Assert.Empty(owner.OffLoop.Concat(guest.OffLoop));
    }

    [Fact]
    public async Task Chat_callbacks_wait_for_the_service_pump()
    {
        var server = await fixture.ServerAsync();
        var senderAccount = await server.GuestAsync();
        var recipientAccount = await server.GuestAsync();
        await server.ListFriendAsync(senderAccount, recipientAccount.AccountId);
        await server.NamePlayerAsync(senderAccount, "Asha");
        var log = new Logger("chat-test");
        var sent = new ChatRecorder();
        var received = new ChatRecorder();
        await using var sender = new ChatClient(server.BaseAddress, senderAccount.SessionTicket, sent, log);
        await using var recipient = new ChatClient(server.BaseAddress, recipientAccount.SessionTicket, received, log);
        sender.Connect();
        recipient.Connect();
        Assert.True(await PumpUntilAsync(() => sender.CanChat && recipient.CanChat, sender, recipient));

        recipient.AddFriends([senderAccount.AccountId]);
        // The two lines are "connected" and the sender's present status, 0, which following it
        // brings.
        Assert.True(await PumpUntilAsync(() => received.Lines.Count == 2, sender, recipient));
        sender.SetOnlineStatus(ChatStatus.Online);
        sender.SendPrivateMessage(recipientAccount.AccountId, "INVITE_TO_PLAY_PRIVATE;Asha;500;12345678");
        // Nobody calls Service during this wait, so the status and the message have time to arrive
        // but must not reach the recorder; the count stays at 2.
        await Task.Delay(500);
        var beforePump = received.Lines.Count;
        // Waiting for at least 4 lets the full comparison below catch a surplus line.
        Assert.True(await PumpUntilAsync(() => received.Lines.Count >= 4, sender, recipient));

        Assert.Equal(2, beforePump);
        Assert.Equal(
            ["connected", $"status {senderAccount.AccountId} 0", $"status {senderAccount.AccountId} 2", $"private {senderAccount.AccountId} INVITE_TO_PLAY_PRIVATE;Asha;500;12345678"],
            received.Lines);
    }

    /// <summary>
    /// Services every client, then tests the condition, so a callback run in this pass already
    /// counts. Gives false once HubClient.Patience has run out.
    /// </summary>
    private static async Task<bool> PumpUntilAsync(Func<bool> condition, params ChatClient[] clients)
    {
        for (var until = DateTime.UtcNow + HubClient.Patience; DateTime.UtcNow < until;)
        {
            foreach (var client in clients)
            {
                client.Service();
            }
            if (condition())
            {
                return true;
            }
            await Task.Delay(10);
        }
        return false;
    }

    private sealed class ChatRecorder : IChatCallbacks
    {
        public List<string> Lines { get; } = [];

        public void OnConnected() => Lines.Add("connected");

        public void OnStatusUpdate(string user, int status, string? message) => Lines.Add($"status {user} {status}");

        public void OnPrivateMessage(string sender, string message, string channelName) => Lines.Add($"private {sender} {message}");
    }

    /// <summary>One player: a headless game instance on the real clock with a multiplayer client on its loop.</summary>
    private sealed class Player : IMultiplayerCallbacks, IAsyncDisposable
    {
        private readonly HeadlessHost host = new(new HeadlessOptions { RealTime = true });
        /// <summary>
        /// Set in StartAsync, because the client is built from the context and log of this player's
        /// own host.
        /// </summary>
        private MultiplayerClient client = null!;

        public string AccountId { get; private set; } = "";

        public List<string> Log { get; } = [];

        public List<string> OffLoop { get; } = [];

        public static async Task<Player> StartAsync(Uri server, LoginResponse login)
        {
            var player = new Player { AccountId = login.AccountId };
            player.client = new MultiplayerClient(server, login.SessionTicket, player.host.Game.Context, player.host.Game.Log);
            // The player registers before connecting, so that the first "master" callback is not
            // missed.
            player.Run(c =>
            {
                c.AddCallbackTarget(player);
                c.Connect();
            });
            Assert.True(player.Until(c => c.IsConnectedAndReady));
            Assert.Equal(login.AccountId, player.Run(c => c.NickName));
            await Task.CompletedTask;
            return player;
        }

        public void Run(Action<MultiplayerClient> action) => host.Run(() => action(client));

        public T Run<T>(Func<MultiplayerClient, T> read) => host.Run(() => read(client));

        /// <summary>
        /// Runs the host until the condition holds and hands back whether it did; the calling test
        /// blocks meanwhile.
        /// </summary>
        public bool Until(Func<MultiplayerClient, bool> condition) => host.RunUntil(() => condition(client), 10);

        public void OnConnectedToMaster() => Record("master");

        public void OnJoinedLobby() => Record("lobby");

        public void OnLeftLobby() => Record("left lobby");

        public void OnRoomListUpdate(IReadOnlyList<RoomInfo> changedRooms) => Record("list");

        public void OnCreatedRoom() => Record("created");

        public void OnJoinedRoom() => Record("joined");

        public void OnLeftRoom() => Record("left room");

        public void OnPlayerEnteredRoom(PlayerInfo player) => Record("entered " + player.AccountId);

        public void OnPlayerLeftRoom(PlayerInfo player) => Record("left " + player.AccountId);

        public void OnEvent(RoomEvent roomEvent) => Record($"event {roomEvent.Code} {roomEvent.Content} from {roomEvent.Sender} #{roomEvent.Seq}");

        public async ValueTask DisposeAsync()
        {
            // The client goes first, since it was built on the context of the host's game.
            await client.DisposeAsync();
            host.Dispose();
        }

        private void Record(string line)
        {
            // Compares with this player's own game, so a callback run outside its loop or in the
            // other player's game is caught. The line still goes into Log, which keeps the order
            // check complete.
            if (GameInstance.Current != host.Game)
            {
                OffLoop.Add(line);
            }
            Log.Add(line);
        }
    }
}
