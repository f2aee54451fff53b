namespace Tamblor.Server.Tournament.Entities;

/// <summary>The last payout time an account's game reported, as the text it sent.</summary>
internal sealed class PayoutTime
{
    public required string AccountId { get; set; }
    public required string TimeText { get; set; }
    public DateTime UpdatedAt { get; set; }
}
