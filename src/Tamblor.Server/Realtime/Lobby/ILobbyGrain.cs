using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Lobby;

/// <summary>The room list of a lobby, and the servers whose lobby members hear of its changes.</summary>
internal interface ILobbyGrain : IGrainWithStringKey
{
    /// <summary>The whole list now; from here on, changes go to that server's lobby members too.</summary>
    Task<RoomListDelta> Join(IServerRelay relay);

    /// <summary>A room's listing; <paramref name="roomVersion"/> counts that room's changes, so older news is ignored.</summary>
    Task RoomChanged(RoomListing listing, long roomVersion);
}
