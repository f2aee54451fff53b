using Tamblor.Engine;
using Tamblor.Game.Constants;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Lobby.Invitations;
using Tamblor.Game.Match;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Lobby;

/// <summary>The rooms and chat connections after sign-in: lobby flags, the lost connection, the chat's reconnects.</summary>
public sealed partial class RoomMatchmaker : IRealtimeOwner, IOnlineSession
{
    public const string InvitationsChannel = ChatChannels.Invitations;

    private ReconnectDelay? chatReconnect;
    private ScheduledCall? pendingChatConnect;

    // Sign-ins again after the rooms service was lost: the first at once, later ones back off until one connects.
    private ReconnectDelay? roomsReconnect;
    private ScheduledCall? pendingSignInAgain;

    /// <summary>Seconds the rooms service holds the connection while the game is in the background.</summary>
    public float KeepAliveInBackground { get; private set; } = StaticStrings.photonDisconnectTimeoutLong;

    /// <summary>The chat connection of the signed-in player; null before the first connect.</summary>
    public ChatClient? chatClient { get; private set; }

    public MultiplayerClient? Multiplayer => RealtimeConnections.Current?.Multiplayer;

    /// <summary>Connected to the rooms service's master server (outside a room).</summary>
    public bool isInMaster { get; set; }

    /// <summary>In the default lobby, where room lists arrive.</summary>
    public bool isInLobby { get; set; }

    private static string PlayFabId => PlayFabManager.instance?.PlayFabId ?? string.Empty;

    public void SetKeepAliveInBackground(float seconds)
    {
        KeepAliveInBackground = seconds;
        if (Multiplayer is { } multiplayer)
        {
            multiplayer.KeepAliveInBackground = (int)seconds;
        }
    }

    /// <summary>Opens the rooms and chat connections under <paramref name="accountId"/>; from now on online tables are offered.</summary>
    public void Open(string accountId)
    {
        if (OnlineConnections.Current is not { } online)
        {
            Game.Log.Info($"Signed in as {accountId}; no online connections are configured.");
            return;
        }
        pendingSignInAgain?.Cancel();
        pendingSignInAgain = null;
        RoomMatchmaking.Current = this;
        online.Connect(accountId, this);
    }

    void IOnlineSession.Close() => CloseConnections();

    /// <summary>Opens a new chat connection under the signed-in account id, in place of any earlier one.</summary>
    public void connectToChat()
    {
        pendingChatConnect?.Cancel();
        pendingChatConnect = null;
        if (RealtimeConnections.Current is not { } connections)
        {
            return;
        }
        chatReconnect ??= new ReconnectDelay(() => Game.Random.Range(0f, 1f));
        var listener = new ChatListener(this);
        var client = connections.NewChat(listener);
        listener.Client = client;
        chatClient = client;
        client.Connect();
    }

    void IMultiplayerCallbacks.OnConnectedToMaster()
    {
        roomsReconnect?.Connected();
        isInMaster = true;
        var multiplayer = Multiplayer!;
        if (multiplayer.NickName != PlayFabId)
        {
            Game.Log.Warning($"The rooms service knows this player as {multiplayer.NickName}, signed in as {PlayFabId}.");
        }
        multiplayer.JoinLobby();
        GameManager.Instance.invitationDialog?.OnConnectedToMaster();
    }

    void IMultiplayerCallbacks.OnJoinedLobby() => isInLobby = true;

    void IMultiplayerCallbacks.OnLeftLobby()
    {
        isInLobby = false;
        isInMaster = false;
    }

    void IMultiplayerCallbacks.OnDisconnected(string cause)
    {
        CloseConnections();
        // A service that keeps refusing (a server of it just failed) would otherwise be asked again in a tight loop,
        // which spends the account's call budget and leaves the sign-in refused.
        var delay = (roomsReconnect ??= new ReconnectDelay(() => Game.Random.Range(0f, 1f))).Next();
        if (delay == 0f)
        {
            Game.Log.Warning($"Lost the rooms service ({cause}); signing in again.");
            PlayFabManager.instance?.switchUser();
            return;
        }
        Game.Log.Warning($"Lost the rooms service again ({cause}); signing in again in {delay:0.0} s.");
        pendingSignInAgain = Invoke(() =>
        {
            pendingSignInAgain = null;
            PlayFabManager.instance?.switchUser();
        }, delay);
    }

    protected override void Update() => chatClient?.Service();

    /// <summary>Closes both connections on purpose (signing out) or after losing the rooms service.</summary>
    public void CloseConnections()
    {
        pendingChatConnect?.Cancel();
        pendingChatConnect = null;
        pendingSignInAgain?.Cancel();
        pendingSignInAgain = null;
        chatClient = null;
        isInMaster = false;
        isInLobby = false;
        roomOwner = false;
        CancelStartGameWithBots();
        (RoomEvents.Channel as RoomEventChannel)?.Close();
        RoomEvents.Channel = new NoRoomEventChannel();
        MatchRoom.Current = null;
        RulesRandom.Current = new EngineRulesRandom(Game.Random);
        OnlineConnections.Current?.Disconnect();
    }

    private void ChatConnected(ChatClient client)
    {
        chatReconnect?.Connected();
        client.Subscribe(InvitationsChannel);
    }

    // A chat that comes back during an online match says so again, so friends can still watch.
    private void ChatSubscribed(ChatClient client) =>
        client.SetOnlineStatus(GameManager.Instance is { offlineMode: false, gameGUIController: { Watching: null } } ? ChatStatus.InMatch : ChatStatus.Online);

    private void ChatDisconnected()
    {
        chatClient = null;
        var delay = chatReconnect!.Next();
        Game.Log.Info(delay == 0f ? "Reconnecting to the chat." : $"Reconnecting to the chat in {delay:0.0} s.");
        if (delay == 0f)
        {
            connectToChat();
        }
        else
        {
            pendingChatConnect = Invoke(connectToChat, delay);
        }
    }

    /// <summary>Hands a chat client's callbacks to the manager while that client is the current one.</summary>
    private sealed class ChatListener(RoomMatchmaker manager) : IChatCallbacks
    {
        public ChatClient? Client { get; set; }

        private bool IsCurrent => Client is not null && manager.chatClient == Client && !manager.IsDestroyed;

        public void OnConnected()
        {
            if (IsCurrent)
            {
                manager.ChatConnected(Client!);
            }
        }

        public void OnSubscribed(IReadOnlyList<string> channels, IReadOnlyList<bool> results)
        {
            if (IsCurrent && channels.Contains(InvitationsChannel))
            {
                manager.ChatSubscribed(Client!);
            }
        }

        public void OnDisconnected(string cause)
        {
            if (IsCurrent)
            {
                manager.ChatDisconnected();
            }
        }

        public void OnPrivateMessage(string sender, string message, string channelName)
        {
            if (IsCurrent)
            {
                PlayFabManager.instance?.OnPrivateMessage(sender, message);
            }
        }

        public void OnStatusUpdate(string user, int status, string? message)
        {
            if (IsCurrent)
            {
                PlayFabManager.instance?.OnStatusUpdate(user, status, message);
            }
        }
    }
}
