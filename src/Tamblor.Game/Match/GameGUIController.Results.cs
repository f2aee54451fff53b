using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Match;

public sealed partial class GameGUIController
{
    /// <summary>
    /// Computer seats send nothing, so the room's master client tells the room where each one was placed; the
    /// server takes that word from the master only and places the players around it.
    /// </summary>
    private void AnnounceComputerPlace(PlayerObject seat, int place)
    {
        if (seat.isBot && !GameManager.Instance.offlineMode && passAndPlay is not { IsPlaying: true } && RealtimeConnections.Current?.Multiplayer?.IsMasterClient == true)
        {
            Announce(new ComputerSeatPlacedEvent(seat.id, place));
        }
    }
}
