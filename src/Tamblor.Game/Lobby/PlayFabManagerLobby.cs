/*
 * Lets callers reach rooms, matchmaking and chat through the account manager, although the work
 * and its state belong to the RoomMatchmaker component on the same GameObject. Nothing is stored
 * here: instance members look the component up through Matchmaker on each access and forward to
 * it, so that component must be attached first, or the access throws InvalidOperationException.
 * Static members forward to the RoomMatchmaker type and need neither a manager nor the component.
 */
using System.Collections;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Lobby;

/// <summary>
/// The account manager's rooms and matchmaking members, as the rest of the game has always called them on it; the
/// work is the room matchmaker's, which sits on the manager's object.
/// </summary>
public static class PlayFabManagerLobby
{
    /// <summary>
    /// With no receiver name, these members are called on the PlayFabManager type itself. The
    /// values are properties, so they can't stand where C# demands a compile-time constant, such as
    /// a case label.
    /// </summary>
    extension(PlayFabManager)
    {
        public static float LobbyCheckSeconds => RoomMatchmaker.LobbyCheckSeconds;

        public static float StartDelaySeconds => RoomMatchmaker.StartDelaySeconds;

        public static float BotsDelaySeconds => RoomMatchmaker.BotsDelaySeconds;

        public static string GuestFallbackName => RoomMatchmaker.GuestFallbackName;

        public static string PlayerAvatarUrlKey => RoomMatchmaker.PlayerAvatarUrlKey;

        public static string InvitationsChannel => RoomMatchmaker.InvitationsChannel;

        public static string TableKey(GameManager manager) => RoomMatchmaker.TableKey(manager);

        public static int GetFirstFreeSlot() => RoomMatchmaker.GetFirstFreeSlot();
    }

    extension(PlayFabManager manager)
    {
        /// <summary>The room matchmaker on the manager's object.</summary>
        public RoomMatchmaker Matchmaker =>
            manager.GameObject.GetComponent<RoomMatchmaker>() ?? throw new InvalidOperationException("The account manager has no room matchmaker.");

        // May be null. The invitation dialog matches it against InRoom: true, so no client counts
        // as being outside a room; its ?. covers an absent manager, while a missing matchmaker
        // still throws.
        public MultiplayerClient? Multiplayer => manager.Matchmaker.Multiplayer;

        public ChatClient? chatClient => manager.Matchmaker.chatClient;

        public bool isInMaster
        {
            get => manager.Matchmaker.isInMaster;
            set => manager.Matchmaker.isInMaster = value;
        }

        public bool isInLobby
        {
            get => manager.Matchmaker.isInLobby;
            set => manager.Matchmaker.isInLobby = value;
        }

        public IReadOnlyList<RoomInfo> rooms => manager.Matchmaker.rooms;

        public Dictionary<string, RoomInfo> cachedRoomList => manager.Matchmaker.cachedRoomList;

        public bool roomOwner
        {
            get => manager.Matchmaker.roomOwner;
            set => manager.Matchmaker.roomOwner = value;
        }

        public bool IsMasterClient => manager.Matchmaker.IsMasterClient;

        // Can be true outside a room: accepting an invitation then leaves the table and joins at
        // once, whereas with InRoom true the join waits for the master server.
        public bool imReady
        {
            get => manager.Matchmaker.imReady;
            set => manager.Matchmaker.imReady = value;
        }

        // Checks no coins; the invitation dialog checks the fee and sets payoutCoins before
        // joining.
        public void JoinPrivateRoom(string code) => manager.Matchmaker.JoinPrivateRoom(code);

        public int PlayersInRoom => manager.Matchmaker.PlayersInRoom;

        public float KeepAliveInBackground => manager.Matchmaker.KeepAliveInBackground;

        public void StartRandomGame() => manager.Matchmaker.StartRandomGame();

        public void TryToJoinRandomRoom(string tableKey) => manager.Matchmaker.TryToJoinRandomRoom(tableKey);

        public void CancelSearch() => manager.Matchmaker.CancelSearch();

        public void CreatePrivateRoom() => manager.Matchmaker.CreatePrivateRoom();

        public void WaitForNewPlayer() => manager.Matchmaker.WaitForNewPlayer();

        public void CancelStartGameWithBots() => manager.Matchmaker.CancelStartGameWithBots();

        public void StartGameWithBots() => manager.Matchmaker.StartGameWithBots();

        public void LoadBots() => manager.Matchmaker.LoadBots();

        public void AddBots() => manager.Matchmaker.AddBots();

        // Forwarding doesn't advance the enumerator; the caller has to run it.
        public IEnumerator AddBot(int slot) => manager.Matchmaker.AddBot(slot);

        public void StartGame() => manager.Matchmaker.StartGame();

        public void startGameScene() => manager.Matchmaker.startGameScene();

        public bool IsInRoom(string nickName) => manager.Matchmaker.IsInRoom(nickName);

        // The invitation dialog calls this only when no matchmaking screen exists; otherwise it
        // uses the screen's LeaveTable.
        public void LeaveRoom() => manager.Matchmaker.LeaveRoom();

        public void OnEvent(byte eventCode, object? content) => manager.Matchmaker.OnEvent(eventCode, content);

        public void getOpponentData(IReadOnlyDictionary<string, UserDataRecord> record, int slot, string accountId) =>
            manager.Matchmaker.getOpponentData(record, slot, accountId);

        // KeepAliveInBackground has no setter here, so changes go through this method.
        public void SetKeepAliveInBackground(float seconds) => manager.Matchmaker.SetKeepAliveInBackground(seconds);

        public void connectToChat() => manager.Matchmaker.connectToChat();
    }
}
