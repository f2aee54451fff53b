namespace Tamblor.Server.Statistics.Entities;

/// <summary>An account's games and wins at one variant and seat count.</summary>
internal sealed class PlayerTable
{
    public required string AccountId { get; set; }
    public required string Variant { get; set; }
    public int Seats { get; set; }
    public int Games { get; set; }
    public int Wins { get; set; }
}
