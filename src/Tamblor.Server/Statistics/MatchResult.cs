namespace Tamblor.Server.Statistics;

/// <summary>A finished online match as statistics keep it: its table and each account's place.</summary>
internal sealed record MatchResult(string Room, DateTimeOffset FinishedAt, string Variant, int Seats, IReadOnlyList<MatchPlace> Places);

internal readonly record struct MatchPlace(string AccountId, int Place);
