using Tamblor.Protocol.Statistics;
using Tamblor.Server.Statistics;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// The room keeps the tally of its running match: the room is the one authority on who sent what and who is
/// master, so a finish counts only from the finisher's own connection and a start or a computer seat's place
/// only from the master client. When the match is over its result goes to the statistics queue.
/// </summary>
internal sealed partial class RoomGrain
{
    private MatchTally? tally;

    public Task MatchEvent(string connectionId, int code, string? text)
    {
        if (!byConnection.TryGetValue(connectionId, out var sender))
        {
            return Task.CompletedTask;
        }
        var fromMaster = sender.ActorNumber == masterActor;
        switch (code)
        {
            case MatchResultEvents.StartGame or MatchResultEvents.BeginPrivateGame when fromMaster && tally is null:
                tally = MatchTally.Start(setup!.Properties, [.. members.Where(m => m.IsActive).Select(m => m.AccountId)]);
                break;
            case MatchResultEvents.FinishedGame when tally is not null:
                if (text != sender.AccountId || !tally.Finish(sender.AccountId))
                {
                    log.FinishIgnored(Name, sender.AccountId);
                }
                break;
            case MatchResultEvents.ComputerSeatPlaced when tally is not null && fromMaster:
                if (text is null || MatchResultEvents.ReadComputerSeatPlaced(text) is not { } placed || !tally.PlaceComputer(placed.SeatId, placed.Place))
                {
                    log.ComputerPlaceIgnored(Name, text);
                }
                break;
        }
        CloseTallyIfOver();
        return Task.CompletedTask;
    }

    /// <summary>A player has left for good; a player who leaves a running match before finishing takes a place from the bottom.</summary>
    private void TallyDeparture(string accountId)
    {
        tally?.Depart(accountId);
        CloseTallyIfOver();
    }

    private void CloseTallyIfOver()
    {
        if (tally is { } over && over.IsOver(roomEmpty: !members.Exists(m => m.IsActive)))
        {
            results.Add(over.Result(Name, clock.GetUtcNow()));
            tally = null;
        }
    }
}
