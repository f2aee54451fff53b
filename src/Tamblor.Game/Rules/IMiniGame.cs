namespace Tamblor.Game.Rules;

/// <summary>The board's side of the turn cycle: the match controller tells it whose turn starts and ends.</summary>
public interface IMiniGame
{
    /// <summary>The local seat gets the turn.</summary>
    void setMyTurn();

    /// <summary>The local seat's turn ends.</summary>
    void setOpponentTurn();

    /// <summary>Not part of the Ludo flow; a board that has no use for it refuses the call.</summary>
    void CheckShot();

    /// <summary>A computer seat starts a roll: <paramref name="first"/> at the start of its turn, false for an extra roll.</summary>
    void BotTurn(bool first);
}
