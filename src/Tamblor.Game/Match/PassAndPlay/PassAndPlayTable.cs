using Tamblor.Engine;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Match.PassAndPlay;

/// <summary>
/// A match of several people on one computer: the seats in the order they sit round the board, each a person or
/// the computer, and the rule variant. Nothing of it touches an account: no fee, no prize, no statistics.
/// </summary>
public sealed class PassAndPlayTable
{
    public const int MinSeats = 2;
    public const int MaxSeats = 4;
    public const int MaxNameLength = 16;
    public const string PersonIdPrefix = "PERSON";

    public PassAndPlayTable(IReadOnlyList<PassAndPlaySeat> seats, MyGameMode mode)
    {
        // The board has two or four corners in use; three seats would leave a player without a colour pair.
        if (seats.Count is not (MinSeats or MaxSeats))
        {
            throw new ArgumentException($"A shared table has 2 or 4 seats, not {seats.Count}.", nameof(seats));
        }
        if (seats.All(seat => seat.Computer))
        {
            throw new ArgumentException("A shared table needs at least one person.", nameof(seats));
        }
        Seats = seats;
        Mode = mode;
    }

    public IReadOnlyList<PassAndPlaySeat> Seats { get; }

    public MyGameMode Mode { get; }

    /// <summary>The ids of the seats in seat order: a person's names its seat, a computer seat's carries the computer marker.</summary>
    public List<string> Ids => [.. Seats.Select((seat, i) => IdOf(seat, i))];

    /// <summary>The seat that faces the bottom of the screen: the first person.</summary>
    public string FirstPersonId => Ids[Seats.ToList().FindIndex(seat => !seat.Computer)];

    /// <summary>The name a seat shows: what was typed, trimmed and cut to length, or "Player N" when nothing was.</summary>
    public static string NameOf(string typed, int seat)
    {
        var name = typed.Trim();
        if (name.Length == 0)
        {
            return DefaultName(seat);
        }
        return name.Length <= MaxNameLength ? name : name[..MaxNameLength];
    }

    public static string DefaultName(int seat) => $"Player {seat + 1}";

    public static string ComputerName(int seat) => $"Computer {seat + 1}";

    /// <summary>Makes the match record ready for the board: an offline match of this table, the first seat to start.</summary>
    public void Prepare(GameManager manager, IRulesRandom random, Logger log)
    {
        manager.resetAllData();
        manager.type = MyGameType.Computer;
        manager.mode = Mode;
        manager.requiredPlayers = Seats.Count;
        manager.offlineMode = true;
        manager.roomOwner = true;
        manager.firstPlayerInGame = 0;
        manager.currentPlayersCount = Seats.Count;
        BotMoveList.Extract(BotMoveList.Generate(random, manager.playerTime), manager, log);
        manager.passAndPlayTable = this;
    }

    /// <summary>The seats of the match in table order; a person gets a picture of the table by seat, a computer seat a drawn one and its made-up record.</summary>
    public List<PlayerObject> BuildSeats(IReadOnlyList<Texture> avatars, IRulesRandom random)
    {
        var ids = Ids;
        var seats = new List<PlayerObject>(Seats.Count);
        for (var i = 0; i < Seats.Count; i++)
        {
            var computer = Seats[i].Computer;
            var picture = computer ? BotPlayers.PickAvatar(avatars, random) : avatars.Count > 0 ? avatars[i % avatars.Count] : null;
            var seat = new PlayerObject(Seats[i].Name, ids[i], picture, true);
            if (computer)
            {
                SeatRecords.Load(seat);
            }
            seats.Add(seat);
        }
        return seats;
    }

    private static string IdOf(PassAndPlaySeat seat, int index) =>
        seat.Computer ? PlayerObject.BotIdMarker + index : PersonIdPrefix + index;
}
