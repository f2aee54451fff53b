using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Platform.Realtime;

/// <summary>
/// What the multiplayer client reports, always on the game loop of the instance that made it, in the order the
/// server sent it. Implement the callbacks you need; the others do nothing.
/// </summary>
public interface IMultiplayerCallbacks
{
    void OnConnectedToMaster()
    {
    }

    void OnJoinedLobby()
    {
    }

    void OnLeftLobby()
    {
    }

    /// <summary>The rooms that changed (a removed room has <see cref="RoomInfo.Removed"/>); the whole list is <see cref="MultiplayerClient.RoomList"/>.</summary>
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> changedRooms)
    {
    }

    void OnCreatedRoom()
    {
    }

    void OnCreateRoomFailed(Refusal refusal)
    {
    }

    void OnJoinedRoom()
    {
    }

    void OnJoinRoomFailed(Refusal refusal)
    {
    }

    void OnLeftRoom()
    {
    }

    void OnPlayerEnteredRoom(PlayerInfo player)
    {
    }

    void OnPlayerLeftRoom(PlayerInfo player)
    {
    }

    void OnMasterClientSwitched(PlayerInfo newMaster)
    {
    }

    /// <summary>How many watch the room now.</summary>
    void OnWatchersChanged(int count)
    {
    }

    void OnRoomFlagsChanged(RoomFlags flags)
    {
    }

    /// <summary>An event of another player; <see cref="RoomEvent.Sender"/> is the server's word for who sent it.</summary>
    void OnEvent(RoomEvent roomEvent)
    {
    }

    void OnEventRefused(EventRefusal refusal)
    {
    }

    void OnDisconnected(string cause)
    {
    }
}
