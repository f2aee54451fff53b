using Tamblor.Engine;

namespace Tamblor.Game.Rules;

/// <summary>What the board needs of the match controller that passes the turn from seat to seat.</summary>
public interface IMatchController
{
    /// <summary>Seat index of the seat on turn.</summary>
    int currentPlayerIndex { get; }

    /// <summary>Played when the local seat's dice is enabled.</summary>
    SoundClip? myTurnSource { get; }

    /// <summary>Whether the device vibrates when the local seat's dice is enabled: the player's setting.</summary>
    bool vibrateOnTurn { get; }

    /// <summary>Freezes the countdown of the seat on turn.</summary>
    void PauseTimers();

    /// <summary>Refills and resumes the countdown of the seat on turn.</summary>
    void restartTimer();

    /// <summary>Ends the turn of the seat on turn on this device.</summary>
    void SendFinishTurn();

    /// <summary>The seat on turn has brought home its last needed pawn.</summary>
    void FinishedGame();

    /// <summary>Whether the seat still takes part in the turn order (neither finished nor gone).</summary>
    bool IsSeatPlaying(int seatIndex);

    /// <summary>
    /// No pawn of any seat still playing can ever move again: place those seats in the given order, best first,
    /// and end the match.
    /// </summary>
    void FinishStalledMatch(IReadOnlyList<PlayerObject> placingOrder);
}
