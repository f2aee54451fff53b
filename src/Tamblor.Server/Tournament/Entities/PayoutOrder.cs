namespace Tamblor.Server.Tournament.Entities;

/// <summary>
/// A payout the backend accepted and debited; an operator reviews it and pays it outside the server. The phone
/// number is kept here and nowhere else.
/// </summary>
internal sealed class PayoutOrder
{
    public long Id { get; set; }
    public required string AccountId { get; set; }
    public long Amount { get; set; }
    public required string Phone { get; set; }
    public DateTime CreatedAt { get; set; }
    public required string Status { get; set; }
}
