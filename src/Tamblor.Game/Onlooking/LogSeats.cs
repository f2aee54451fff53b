using System.Globalization;
using Tamblor.Game.Replays;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Replays;

namespace Tamblor.Game.Onlooking;

/// <summary>
/// The seats of a room's match as its devices built them: the people in the room when the table started, and,
/// after a computer fill, a computer seat in every free opponent slot after them. The server knows no computer
/// seats; every device names them alike by slot.
/// </summary>
public static class LogSeats
{
    public const string ComputerName = "Computer";

    public static List<ReplaySeat> From(MatchLog log, IReadOnlyList<ReplayPlayer> known)
    {
        var present = new List<string>();
        var entered = new HashSet<string>(StringComparer.Ordinal);
        var computers = false;
        foreach (var item in log.Items.OrderBy(item => item.Index))
        {
            if (item is { Kind: MatchLogItemKind.Event, Event.Code: (byte)EnumPhoton.StartGame or (byte)EnumPhoton.BeginPrivateGame })
            {
                break;
            }
            switch (item.Kind)
            {
                case MatchLogItemKind.PlayerEntered or MatchLogItemKind.PlayerReturned:
                    entered.Add(item.AccountId);
                    if (!present.Contains(item.AccountId))
                    {
                        present.Add(item.AccountId);
                    }
                    break;
                case MatchLogItemKind.PlayerLeft:
                    entered.Add(item.AccountId);
                    present.Remove(item.AccountId);
                    break;
                case MatchLogItemKind.Event when item.Event?.Code == (byte)EnumPhoton.StartWithBots:
                    computers = true;
                    break;
            }
        }
        // Whoever opened the room is in it without an entry of their own.
        foreach (var player in log.Setup.Players)
        {
            if (!entered.Contains(player.AccountId) && !present.Contains(player.AccountId))
            {
                present.Insert(0, player.AccountId);
            }
            entered.Add(player.AccountId);
        }
        var seats = present.Take(Math.Max(2, log.Setup.MaxPlayers)).Select(id => new ReplaySeat(id, NameOf(id, known), string.Empty)).ToList();
        if (computers)
        {
            for (var slot = seats.Count - 1; slot <= log.Setup.MaxPlayers - 2; slot++)
            {
                var number = (slot + 1).ToString(CultureInfo.InvariantCulture);
                seats.Add(new ReplaySeat(BotPlayers.BotId(slot), $"{ComputerName} {number}", number));
            }
        }
        return seats;
    }

    private static string NameOf(string id, IReadOnlyList<ReplayPlayer> known) =>
        known.FirstOrDefault(player => player.AccountId == id)?.Name is { Length: > 0 } name ? name : string.Empty;
}
