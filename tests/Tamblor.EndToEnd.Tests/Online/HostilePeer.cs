using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine.Hosting;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Protocol.Realtime;

namespace Tamblor.EndToEnd.Tests.Online;

/// <summary>
/// A peer that speaks the rooms protocol with no game behind it: a guest account's own rooms connection on a
/// loop of its own, sending whatever the test tells it to.
/// </summary>
public sealed class HostilePeer : IMultiplayerCallbacks, IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { Name = "hostile-peer", RealTime = true });
    private readonly List<RoomEvent> received = [];
    private readonly List<EventRefusal> refused = [];
    private MultiplayerClient? client;
    private bool inLobby;

    private HostilePeer(string accountId) => AccountId = accountId;

    public string AccountId { get; }

    public bool InRoom => host.Run(() => client!.InRoom);

    public IReadOnlyList<RoomEvent> Received => host.Run(() => received.ToList());

    public IReadOnlyList<EventRefusal> Refused => host.Run(() => refused.ToList());

    /// <summary>Signs in as a new guest through the account API and waits in the rooms lobby.</summary>
    public static async Task<HostilePeer> InLobbyAsync(Uri server)
    {
        using var api = new AccountApi(server);
        var login = await api.LoginWithCustomIdAsync("hostile-" + Guid.NewGuid().ToString("N"), createAccount: true);
        // The record a guest's first sign-in writes, without which no table shows the player.
        var (status, _) = await api.PutDataRawAsync(login.SessionTicket, login.AccountId, """{"data":{"LoggedType":"Guest","PlayerName":"Guest424242","AvatarIndex":"0"}}""");
        Assert.Equal(200, status);
        var peer = new HostilePeer(login.AccountId);
        peer.host.Run(() =>
        {
            peer.client = new MultiplayerClient(server, login.SessionTicket, peer.host.Game.Context, peer.host.Game.Log);
            peer.client.AddCallbackTarget(peer);
            peer.client.Connect();
        });
        Assert.True(peer.host.RunUntil(() => peer.inLobby, GameClient.Timeout), "The hostile peer never reached the lobby.");
        return peer;
    }

    public void JoinRoom(string name) => host.Run(() => client!.JoinRoom(name));

    public void Send(byte code, RealtimeValue content) => host.Run(() => client!.RaiseEvent(code, content));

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
