using Tamblor.Protocol.Statistics;
using Tamblor.Server.Statistics;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// The room keeps the tally of its running match: the room is the one authority on who sent what and who is
/// master, so a finish counts only from the finisher's own connection and a start or a computer seat's place
/// only from the master client. The tally's close is the one point where a match ends: its result goes to the
/// statistics queue and, with the room's log, to every match-end listener, so both keep the same places.
/// </summary>
internal sealed partial class RoomGrain
{
    private MatchTally? tally;

    // The room's last match is over and no other has begun: there is nothing left to watch.
    private bool matchOver;

    /// <summary>A start, a finish or a computer seat's place, read from the event the room has just stamped.</summary>
    private void TallyEvent(Member sender, byte code, string? text)
    {
        var fromMaster = sender.ActorNumber == masterActor;
        switch (code)
        {
            case MatchResultEvents.StartGame or MatchResultEvents.BeginPrivateGame when fromMaster && tally is null:
                tally = MatchTally.Start(setup!.Properties, [.. members.Where(m => m.IsActive).Select(m => m.AccountId)]);
                if (tally is not null)
                {
                    matchOver = false;
                }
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
    }

    /// <summary>A player has left for good; a player who leaves a running match before finishing takes a place from the bottom.</summary>
    private void TallyDeparture(string accountId) => tally?.Depart(accountId);

    private void CloseTallyIfOver()
    {
        if (tally is not { } over || !over.IsOver(roomEmpty: !members.Exists(m => m.IsActive)))
        {
            return;
        }
        tally = null;
        matchOver = true;
        var result = over.Result(Name, clock.GetUtcNow());
        results.Add(result);
        var places = result.Places.ToDictionary(p => p.AccountId, p => p.Place, StringComparer.Ordinal);
        var participants = over.Players.Select(id => new MatchParticipant(id, places[id])).ToArray();
        var match = new FinishedMatch(Name, result.FinishedAt, roomLog.Excerpt(Name, setup!, 0).ToMatchLog(), participants);
        log.MatchEnded(Name, participants.Length, roomLog.Count);
        foreach (var listener in matchEndListeners)
        {
            listener.MatchEnded(match);
        }
    }
}
