using Tamblor.Game.Rules;

namespace Tamblor.Game.Match;

/// <summary>
/// Someone at the board without a seat of their own: a friend watching, or a replay. The board takes its seats
/// from the onlooker and leaves every decision a local player would make (rolls, moves, countdowns, the entry fee,
/// prizes, records) to what the onlooker feeds it.
/// </summary>
public interface IMatchOnlooker
{
    /// <summary>Takes the watched match waiting in the match record; false when the board is played from a seat.</summary>
    bool Take(GameManager manager);

    /// <summary>The seats of the watched match, in seat order.</summary>
    List<PlayerObject> BuildSeats();

    /// <summary>Which way the board faced when the match was played (0 to 3), or null to draw one.</summary>
    int? Orientation { get; }

    /// <summary>The seat shown at display position 0.</summary>
    int ShownFirst(IReadOnlyList<PlayerObject> seats);

    /// <summary>The board is seated: the onlooker makes it read-only and starts feeding it.</summary>
    void Begin(GameGUIController match);

    /// <summary>The back or leave button: the onlooker lets go of the match before the menu opens.</summary>
    void Leave();
}
