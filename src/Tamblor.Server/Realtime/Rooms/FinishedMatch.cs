using Tamblor.Protocol.Replays;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>A match a room saw to its end: its whole log and its players, in seat order, with the places the room's tally gave them.</summary>
internal sealed record FinishedMatch(string RoomName, DateTimeOffset FinishedAt, MatchLog Log, IReadOnlyList<MatchParticipant> Participants);

internal sealed record MatchParticipant(string AccountId, int Place);

/// <summary>
/// Told once of every match that ends in a room whose authority is on this server. Called on the room's turn:
/// keep the match and return at once, never wait on a store there.
/// </summary>
internal interface IMatchEndListener
{
    void MatchEnded(FinishedMatch match);
}
