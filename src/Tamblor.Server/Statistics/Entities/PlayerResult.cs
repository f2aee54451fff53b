namespace Tamblor.Server.Statistics.Entities;

/// <summary>One of an account's last results; only the newest few are kept.</summary>
internal sealed class PlayerResult
{
    public long Id { get; set; }
    public required string AccountId { get; set; }
    public DateTime FinishedAt { get; set; }
    public required string Variant { get; set; }
    public int Seats { get; set; }
    public int Place { get; set; }
}
