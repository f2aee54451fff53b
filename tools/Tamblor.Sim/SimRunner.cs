/*
 * Plays a single match and condenses the counters of the match and its controller into a
 * MatchOutcome, read before the match is disposed.
 */
using Tamblor.Game.Rules;

namespace Tamblor.Sim;

/// <summary>Plays one match to its end and reports it.</summary>
public static class SimRunner
{
    public static MatchOutcome Play(int seats, MyGameMode mode, ulong seed, float frameStep)
    {
        using var match = new SimMatch(seats, mode, seed, frameStep);
        var finished = match.Play();
        var controller = match.Controller;
        // The first seat in PlayersFinished is the winner; -1 means nobody finished, and
        // SimStatistics.Add then credits no seat.
        var winner = controller.PlayersFinished.Count > 0 ? IndexOf(controller, controller.PlayersFinished[0]) : -1;
        // EndTime is used only for a finished match; otherwise the current game clock is taken.
        var seconds = finished ? controller.EndTime : match.Host.Game.Time.TimeAsDouble;
        return new MatchOutcome(winner, controller.Turns, match.CaptureMoves, match.CapturedPawns, seconds, controller.Stall, finished, match.Rolls);
    }

    private static int IndexOf(SimMatchController controller, PlayerObject seat)
    {
        for (var i = 0; i < controller.Seats.Count; i++)
        {
            if (controller.Seats[i] == seat)
            {
                return i;
            }
        }
        return -1;
    }
}
