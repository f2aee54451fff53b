namespace Tamblor.Game.Rules;

/// <summary>What a seat knows of its player's account record: the figures other players are shown.</summary>
public interface IPlayerRecord
{
    bool IsLoaded { get; }

    int GetCoins();

    int GetTotalEarnings();

    int GetTwoPlayerWins();

    int GetFourPlayerWins();

    int GetPlayedGamesCount();

    string GetAvatarIndex();

    string GetPlayerName();
}
