namespace Tamblor.Server.Statistics.Entities;

/// <summary>An account's totals over every online match it finished, with its runs of wins.</summary>
internal sealed class PlayerTotals
{
    public required string AccountId { get; set; }
    public int Games { get; set; }
    public int Wins { get; set; }
    public int CurrentWinningRun { get; set; }
    public int LongestWinningRun { get; set; }
}
