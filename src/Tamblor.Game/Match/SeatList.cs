using Tamblor.Engine;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Match;

/// <summary>
/// The seats of a match as every device of the room builds them: the local player and the occupied opponent
/// slots, ordered by account id so that a seat index means the same seat everywhere.
/// </summary>
public static class SeatList
{
    /// <summary>Ids of the seats, the local player first, then the non-empty opponent slots in slot order.</summary>
    public static List<string> PlayersIDs(string myId, IReadOnlyList<string> opponentsIDs)
    {
        var ids = new List<string>(opponentsIDs.Count + 1) { myId };
        foreach (var id in opponentsIDs)
        {
            if (id.Length > 0)
            {
                ids.Add(id);
            }
        }
        return ids;
    }

    /// <summary>
    /// One occupied seat per player: the local player with its own name and picture, each opponent with the name
    /// and picture of its own slot, each with its record on the way; then sorted by id.
    /// </summary>
    public static List<PlayerObject> Build(string myId, string myName, Texture? myAvatar, GameManager manager)
    {
        var seats = new List<PlayerObject>(4) { Seated(new(myName, myId, myAvatar, true)) };
        for (var slot = 0; slot < manager.opponentsIDs.Count; slot++)
        {
            var id = manager.opponentsIDs[slot];
            if (id.Length > 0)
            {
                seats.Add(Seated(new PlayerObject(SlotValue(manager.opponentsNames, slot, string.Empty), id, SlotValue(manager.opponentsAvatars, slot, null), true)));
            }
        }
        Sort(seats);
        return seats;
    }

    /// <summary>
    /// Bubble sort by id, swapping neighbours whose left id orders after the right. The comparison is ordinal so
    /// that devices with different language settings still agree on the order.
    /// </summary>
    public static void Sort(List<PlayerObject> seats)
    {
        for (var pass = 0; pass < seats.Count - 1; pass++)
        {
            for (var i = 0; i < seats.Count - 1 - pass; i++)
            {
                if (string.CompareOrdinal(seats[i].id, seats[i + 1].id) > 0)
                {
                    (seats[i], seats[i + 1]) = (seats[i + 1], seats[i]);
                }
            }
        }
    }

    /// <summary>The seat list padded with empty placeholder seats to four entries; a two-seat list stays as it is.</summary>
    public static List<PlayerObject> DisplayList(IReadOnlyList<PlayerObject> seats)
    {
        var display = new List<PlayerObject>(seats);
        if (seats.Count != 2)
        {
            while (display.Count < 4)
            {
                display.Add(new PlayerObject(string.Empty, string.Empty, null, false));
            }
        }
        return display;
    }

    private static PlayerObject Seated(PlayerObject seat)
    {
        SeatRecords.Load(seat);
        return seat;
    }

    private static T SlotValue<T>(IReadOnlyList<T> slots, int slot, T missing) => slot < slots.Count ? slots[slot] : missing;
}
