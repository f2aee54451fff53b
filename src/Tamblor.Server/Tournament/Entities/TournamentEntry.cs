namespace Tamblor.Server.Tournament.Entities;

/// <summary>
/// A player in a tournament. The record's statistics at entry are the baseline and the last ones written while
/// the tournament ran are the progress: the score is the prize coins won in between ("TotalEarnings"), games the
/// matches started ("GamesPlayed").
/// </summary>
internal sealed class TournamentEntry
{
    public long Id { get; set; }
    public long TournamentId { get; set; }
    public required string AccountId { get; set; }
    public required string Name { get; set; }
    public required string Picture { get; set; }
    public DateTime EnteredAt { get; set; }
    public long BaseEarnings { get; set; }
    public long BaseGames { get; set; }
    public long LastEarnings { get; set; }
    public long LastGames { get; set; }
    public long? FinalScore { get; set; }
    public long? FinalGames { get; set; }
    public int? FinalRank { get; set; }

    /// <summary>When the reward check answered this entry's rank; a rank is answered once.</summary>
    public DateTime? RewardAnsweredAt { get; set; }
}
