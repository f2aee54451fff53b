using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;

namespace Tamblor.EndToEnd.Tests.Online;

/// <summary>
/// Plays the local seat of each device as a quick player would (roll as soon as the dice invites, move the first
/// highlighted pawn) and records every device's board each time its turn passes.
/// </summary>
public sealed class OnlineMatchDriver(IReadOnlyList<GameClient> devices)
{
    private readonly Dictionary<GameClient, List<string>> boards = devices.ToDictionary(d => d, _ => new List<string>());
    private readonly Dictionary<GameClient, int> lastTurn = devices.ToDictionary(d => d, _ => -1);

    public IReadOnlyList<string> BoardsOf(GameClient device) => boards[device];

    public static GameGUIController? Match(GameClient device) =>
        device.Game.Roots.Select(r => r.GetComponentInChildren<GameGUIController>()).FirstOrDefault(m => m is not null);

    /// <summary>Steps every device until each shows its result window; fails after <paramref name="seconds"/> of wall time.</summary>
    public void PlayToResult(float seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!devices.All(d => d.Run(() => Match(d)?.FinishWindowActive == true)))
        {
            Assert.True(DateTime.UtcNow < until, "The match did not reach the result window on every device in time.");
            foreach (var device in devices)
            {
                device.Host.Step();
                device.Run(() => Drive(device));
            }
        }
    }

    private void Drive(GameClient device)
    {
        if (Match(device) is not { AllPlayersReady: true, FinishWindowActive: false } match)
        {
            return;
        }
        if (match.currentPlayerIndex != lastTurn[device])
        {
            lastTurn[device] = match.currentPlayerIndex;
            boards[device].Add(Board(match));
        }
        var seat = match.playerObjects[match.myIndex];
        if (seat.dice?.GetComponent<GameDiceController>() is { button.ActiveInHierarchy: true } dice)
        {
            dice.RollDice();
            return;
        }
        foreach (var pawnObject in seat.pawns)
        {
            if (pawnObject.GetComponent<LudoPawnController>() is { tapButton.ActiveInHierarchy: true } pawn)
            {
                pawn.MakeMove();
                return;
            }
        }
    }

    /// <summary>The seat on turn and every seat's pawn squares, by account id so that devices compare alike.</summary>
    private static string Board(GameGUIController match) =>
        $"turn {match.playerObjects[match.currentPlayerIndex].id}: " + string.Join(" | ", match.playerObjects
            .OrderBy(s => s.id, StringComparer.Ordinal)
            .Select(s => s.id + " " + string.Join(",", Enumerable.Range(0, s.pawns.Length).Select(i => s.Pawn(i).currentPosition))));
}
