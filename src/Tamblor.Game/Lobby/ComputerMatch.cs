using Tamblor.Game.Rules;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Lobby;

/// <summary>
/// A match against the computer: no room and no network. The matchmaking screen opens, and a moment later every
/// free opponent seat gets a computer player at once, which fills the table and opens the board.
/// </summary>
public static class ComputerMatch
{
    public const float StartDelay = 0.05f;

    public static void Start(SetMyData matchPlayer)
    {
        matchPlayer.MatchPlayer();
        matchPlayer.setBackButton(false);
        if (matchPlayer.controlAvatars is { } screen)
        {
            screen.Invoke(() => SeatComputers(screen), StartDelay);
        }
    }

    /// <summary>Plays offline with a fresh computer move list and a computer player in every free opponent seat.</summary>
    public static void SeatComputers(ControlAvatars screen)
    {
        var manager = GameManager.Instance;
        var random = RulesRandom.Current;
        manager.offlineMode = true;
        manager.roomOwner = true;
        BotMoveList.Extract(BotMoveList.Generate(random, manager.playerTime), manager, screen.Game.Log);
        manager.currentPlayersCount = 1;
        var avatars = StaticGameVariablesController.instance?.avatars ?? [];
        for (var slot = 0; slot <= manager.requiredPlayers - 2; slot++)
        {
            if (manager.opponentsIDs[slot].Length == 0)
            {
                screen.PlayerJoined(slot, BotPlayers.AddComputer(manager, slot, avatars, random));
            }
        }
    }
}
