/*
 * Checks the two live connections of a signed-in player, the rooms connection and the chat, when
 * they open and after they are lost. The connection tests sign in real clients, cut one connection
 * and wait for its replacement: a lost chat is replaced in place, while a lost rooms connection
 * leads through the start scene and a new sign-in. The reconnect timing is tested apart from
 * these, without a server, by feeding ReconnectDelay a fixed draw.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;

namespace Tamblor.EndToEnd.Tests.Online;

[Collection(ServerCollection.Name)]
public sealed class ConnectionTests(ServerFixture servers)
{
    [Fact]
    public async Task Sign_in_opens_the_lobby_under_the_account_id_and_the_chat_shows_the_player_online_to_a_friend()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var watcher = OnlinePlayer.SignedIn(server.BaseAddress);
        using var player = OnlinePlayer.SignedIn(server.BaseAddress);
        var id = player.PlayFabId;
        // Only players the account lists as friends see its status.
        var playerTicket = player.Run(() => ((HttpAccountService)AccountServices.Current!).SessionTicket!);
        // The player adds the watcher, not the other way round, because it is the player's own
        // list that decides who may see the status. This has to be done before the watcher
        // subscribes.
        using (var added = await server.PostAsync(AccountRoutes.Friends, new AddFriendRequest(watcher.PlayFabId), playerTicket))
        {
            Assert.True(added.IsSuccessStatusCode, $"{(int)added.StatusCode}");
        }

        Assert.Equal(id, player.Run(() => PlayFabManager.instance!.Multiplayer!.NickName));
        Assert.Equal(id, player.Run(() => PlayFabManager.instance!.chatClient!.UserId));
        Assert.Equal(300, player.Run(() => PlayFabManager.instance!.Multiplayer!.KeepAliveInBackground));

        var statuses = new List<(string User, int Status)>();
        // A separate chat connection under the watcher's ticket, with its own recorder. The test
        // drives it itself, so each wait below calls Service before looking at the result.
        var watch = watcher.Run(() => new ChatClient(ServiceEndpoints.Current!.Server,
            ((HttpAccountService)AccountServices.Current!).SessionTicket!, new StatusRecorder(statuses), watcher.Game.Log));
        await using (watch)
        {
            watch.Connect();
            watcher.WaitUntil(() =>
            {
                watch.Service();
                return watch.CanChat;
            }, "the watching chat connection");
            watch.AddFriends([id]);
            watcher.WaitUntil(() =>
            {
                watch.Service();
                return statuses.Contains((id, ChatStatus.Online));
            }, "the player's online status");
        }
    }

    [Fact]
    public async Task A_lost_chat_connection_comes_back_at_once_with_the_same_user_and_its_channel()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var player = OnlinePlayer.SignedIn(server.BaseAddress);
        var first = player.Run(() => PlayFabManager.instance!.chatClient!);

        player.Run(first.Disconnect);

        // Comparing with the old client keeps the wait from ending on the connection that was just
        // closed.
        player.WaitUntil(() => PlayFabManager.instance!.chatClient is { CanChat: true } next && next != first, "a new chat connection");
        Assert.Equal(player.PlayFabId, player.Run(() => PlayFabManager.instance!.chatClient!.UserId));
        Assert.Contains(player.Host.LogLines, line => line.Message == "Reconnecting to the chat.");
    }

    [Fact]
    public async Task Losing_the_rooms_connection_in_the_menu_returns_to_the_start_scene_and_signs_in_again()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var player = OnlinePlayer.SignedIn(server.BaseAddress);
        var id = player.PlayFabId;
        var first = player.Run(() => PlayFabManager.instance!.Multiplayer!);

        player.Run(first.Disconnect);

        // The start scene is awaited first, since the menu is still open at the moment of the
        // disconnect and waiting for it alone could succeed too early.
        player.WaitUntil(() => player.Game.Scenes.ActiveScene == PlayFabManager.StartScene, "the start scene");
        player.WaitForMenu(what: "the menu after the automatic sign-in");
        OnlinePlayer.WaitOnline(player);
        Assert.Equal(id, player.PlayFabId);
        Assert.NotSame(first, player.Run(() => PlayFabManager.instance!.Multiplayer));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Chat_reconnects_at_once_then_waits_longer_up_to_30_s_and_starts_over_after_a_connection(float draw)
    {
        var delay = new ReconnectDelay(() => draw);
        var waits = Enumerable.Range(0, 12).Select(_ => delay.Next()).ToList();

        Assert.Equal(0f, waits[0]);
        Assert.All(waits.Skip(1), w => Assert.InRange(w, ReconnectDelay.FirstDelaySeconds * 0.5f, ReconnectDelay.MaxDelaySeconds));
        // After twelve waits the cap is reached, and the draw picks a place in its upper half: 0
        // gives 15 s and 1 gives the full 30 s.
        Assert.Equal(draw == 1f ? 30f : 15f, waits[^1]);
        // Starts at 2 to compare only real delays with each other; the immediate first attempt was
        // checked above.
        for (var i = 2; i < waits.Count; i++)
        {
            Assert.True(waits[i] >= waits[i - 1], $"wait {i} shrank");
        }
        delay.Connected();
        Assert.Equal(0f, delay.Next());
    }

    private sealed class StatusRecorder(List<(string User, int Status)> statuses) : IChatCallbacks
    {
        /// <summary>
        /// Adds to the list passed in by the test, whose wait condition looks there for the pair of
        /// user and status.
        /// </summary>
        public void OnStatusUpdate(string user, int status, string? message) => statuses.Add((user, status));
    }
}
