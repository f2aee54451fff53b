using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Statistics;

/// <summary>
/// One room's running match as its room authority sees it: who sat down when the master client started it, the
/// finishes in the order they came (each from the finisher's own connection), the computer seats' places as the
/// master client gave them, and who left for good before finishing. The match is over once every player has
/// finished or left; then every player gets a place: computer seats where the master put them, finishers from
/// the top in their order, leavers from the bottom, the first to leave last. A computer seat the master never
/// placed leaves its place to the players.
/// </summary>
[GenerateSerializer]
internal sealed class MatchTally
{
    [Id(0)] public required string Variant { get; init; }
    [Id(1)] public required int Seats { get; init; }
    [Id(2)] public required List<string> Players { get; init; }
    [Id(3)] public List<string> Finished { get; init; } = [];
    [Id(4)] public List<string> Departed { get; init; } = [];
    [Id(5)] public Dictionary<string, int> ComputerPlaces { get; init; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Every player has finished or left, and the master client has placed every computer seat; its word on the
    /// last of them may come after the players' own finishes, so only an emptied room ends the wait for it.
    /// </summary>
    public bool IsOver(bool roomEmpty) =>
        Players.TrueForAll(p => Finished.Contains(p) || Departed.Contains(p))
        && (roomEmpty || ComputerPlaces.Count >= Seats - Players.Count);

    /// <summary>The match the room's players start now, or null for a table that keeps no results.</summary>
    public static MatchTally? Start(IReadOnlyDictionary<string, WireValue> properties, IReadOnlyList<string> players)
    {
        var key = properties.TryGetValue("m", out var value) ? value.Text : null;
        if (MatchTable.FromKey(key) is not { } table || players.Count == 0)
        {
            return null;
        }
        var seats = table.Seats ?? players.Count;
        return seats < players.Count ? null : new MatchTally { Variant = table.Variant, Seats = seats, Players = [.. players] };
    }

    /// <summary>A player's own word that they finished; false when it does not count (not seated, or placed already).</summary>
    public bool Finish(string accountId)
    {
        if (!Players.Contains(accountId) || Finished.Contains(accountId) || Departed.Contains(accountId))
        {
            return false;
        }
        Finished.Add(accountId);
        return true;
    }

    /// <summary>The master client's word on a computer seat's place; the first word on each seat stands.</summary>
    public bool PlaceComputer(string seatId, int place)
    {
        var computers = Seats - Players.Count;
        if (computers <= 0 || place < 1 || place > Seats || ComputerPlaces.ContainsKey(seatId)
            || ComputerPlaces.Count >= computers || ComputerPlaces.ContainsValue(place))
        {
            return false;
        }
        ComputerPlaces[seatId] = place;
        return true;
    }

    /// <summary>A player left the room for good (a kept seat that expired counts from when it emptied).</summary>
    public void Depart(string accountId)
    {
        if (Players.Contains(accountId) && !Finished.Contains(accountId) && !Departed.Contains(accountId))
        {
            Departed.Add(accountId);
        }
    }

    /// <summary>Everyone's place; call once the match is over.</summary>
    public MatchResult Result(string room, DateTimeOffset finishedAt)
    {
        var free = new List<int>(Seats);
        for (var place = 1; place <= Seats; place++)
        {
            if (!ComputerPlaces.ContainsValue(place))
            {
                free.Add(place);
            }
        }
        var places = new List<MatchPlace>(Players.Count);
        var top = 0;
        foreach (var finisher in Finished)
        {
            places.Add(new MatchPlace(finisher, free[top++]));
        }
        var bottom = free.Count - 1;
        foreach (var leaver in Departed)
        {
            places.Add(new MatchPlace(leaver, free[bottom--]));
        }
        return new MatchResult(room, finishedAt, Variant, Seats, places);
    }
}
