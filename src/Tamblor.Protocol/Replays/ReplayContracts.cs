namespace Tamblor.Protocol.Replays;

/// <summary>
/// A finished online match as the caller's list shows it. <see cref="Variant"/> is the rule variant's name
/// (Classic, Master, Quick) from the room's "m" property, empty when the room had none; <see cref="SeatCount"/> is
/// the table's seats; <see cref="Place"/> is the caller's place, absent when the caller was not placed.
/// </summary>
public sealed record ReplaySummary(
    string Id,
    DateTimeOffset FinishedAt,
    string Variant,
    int SeatCount,
    IReadOnlyList<ReplayPlayer> Players,
    int? Place);

/// <summary>A person of the match, with the display name the account had when the match ended, and the place earned.</summary>
public sealed record ReplayPlayer(string AccountId, string Name, int? Place);

/// <summary>The caller's latest finished matches, newest first.</summary>
public sealed record ReplayListResponse(IReadOnlyList<ReplaySummary> Replays);

/// <summary>One replay: its summary for the caller and the whole log of the match.</summary>
public sealed record ReplayResponse(ReplaySummary Summary, MatchLog Log);
