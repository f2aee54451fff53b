namespace Tamblor.Server.Tournament;

/// <summary>One place in a tournament's standings.</summary>
internal sealed record Standing(long EntryId, string AccountId, string Name, string Picture, long Score, long Games, int Rank);
