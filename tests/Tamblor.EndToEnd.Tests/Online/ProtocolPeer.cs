using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine.Hosting;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Realtime;

namespace Tamblor.EndToEnd.Tests.Online;

/// <summary>
/// A peer that speaks the rooms protocol with no game behind it: a guest account's own rooms connection on a
/// loop of its own, sending whatever the test tells it to, well-formed or not.
/// </summary>
public sealed class ProtocolPeer : IMultiplayerCallbacks, IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { Name = "protocol-peer", RealTime = true });
    private readonly List<RoomEvent> received = [];
    private readonly List<EventRefusal> refused = [];
    private MultiplayerClient? client;
    private bool inLobby;

    private ProtocolPeer(string accountId) => AccountId = accountId;

    public string AccountId { get; }

    public bool InRoom => host.Run(() => client!.InRoom);

    public IReadOnlyList<RoomEvent> Received => host.Run(() => received.ToList());

    public IReadOnlyList<EventRefusal> Refused => host.Run(() => refused.ToList());

    /// <summary>Signs in as a new guest through the account API and waits in the rooms lobby.</summary>
    public static async Task<ProtocolPeer> InLobbyAsync(Uri server)
    {
        using var api = new AccountApi(server);
        var login = await api.LoginWithCustomIdAsync("peer-" + Guid.NewGuid().ToString("N"), createAccount: true);
        // The record a guest's first sign-in writes, without which no table shows the player.
        var (status, _) = await api.PutDataRawAsync(login.SessionTicket, login.AccountId, """{"data":{"LoggedType":"Guest","PlayerName":"Guest424242","AvatarIndex":"0"}}""");
        Assert.Equal(200, status);
        var peer = new ProtocolPeer(login.AccountId);
        peer.host.Run(() =>
        {
            peer.client = new MultiplayerClient(server, login.SessionTicket, peer.host.Game.Context, peer.host.Game.Log);
            peer.client.AddCallbackTarget(peer);
            peer.client.Connect();
        });
        Assert.True(peer.host.RunUntil(() => peer.inLobby, Patience.Seconds(GameClient.Timeout)), "The peer never reached the lobby.");
        return peer;
    }

    /// <summary>Joins the named room and waits on its own loop until it is in.</summary>
    public void JoinRoom(string name)
    {
        host.Run(() => client!.JoinRoom(name));
        Assert.True(host.RunUntil(() => client!.InRoom, Patience.Seconds(GameClient.Timeout)), $"The peer could not join room {name}.");
    }

    /// <summary>Creates a room, becoming its master client, and waits on its own loop until it is in; returns the room's name.</summary>
    public string CreateRoom(RoomOptions options)
    {
        host.Run(() => client!.CreateRoom(null, options));
        Assert.True(host.RunUntil(() => client!.InRoom, Patience.Seconds(GameClient.Timeout)), "The peer could not create its room.");
        return host.Run(() => client!.CurrentRoom!.Name);
    }

    public void SetRoomFlags(bool open, bool visible) => host.Run(() => client!.SetRoomFlags(open, visible));

    /// <summary>
    /// Work for each round of a match: the peer's loop turns, and the peer passes each of its turns at once, as a
    /// player whose countdown ran out would, going by what <paramref name="watched"/> shows.
    /// </summary>
    public Action PassingTurns(GameClient watched, int seat)
    {
        var passed = false;
        return () =>
        {
            Step();
            var onTurn = watched.Run(() => OnlineMatchDriver.Match(watched) is { AllPlayersReady: true, FinishWindowActive: false } match && match.currentPlayerIndex == seat);
            if (!onTurn)
            {
                passed = false;
            }
            else if (!passed)
            {
                passed = true;
                Send((byte)EnumPhoton.NextPlayerTurn, seat);
            }
        };
    }

    public void Send(byte code, RealtimeValue content) => host.Run(() => client!.RaiseEvent(code, content, RaiseEventOptions.Default, SendOptions.SendReliable));

    public void LeaveRoom() => host.Run(() => client!.LeaveRoom(becomeInactive: false));

    /// <summary>One turn of the peer's loop: its connection's answers and events arrive here.</summary>
    public void Step() => host.Step();

    void IMultiplayerCallbacks.OnConnectedToMaster()
    {
        if (!client!.InRoom)
        {
            client.JoinLobby();
        }
    }

    void IMultiplayerCallbacks.OnJoinedLobby() => inLobby = true;

    void IMultiplayerCallbacks.OnEvent(RoomEvent roomEvent) => received.Add(roomEvent);

    void IMultiplayerCallbacks.OnEventRefused(EventRefusal refusal) => refused.Add(refusal);

    public void Dispose()
    {
        if (client is { } open)
        {
            // The connection finishes closing through the peer's loop, so the loop runs until it has.
            var closing = host.Run(() => open.DisposeAsync().AsTask());
            host.RunUntil(() => closing.IsCompleted, GameClient.Timeout);
        }
        host.Dispose();
    }
}
