namespace Tamblor.Server.Accounts.Entities;

/// <summary>A sign-in session. Only the SHA-256 of the ticket is kept, so a copy of the database signs nobody in.</summary>
internal sealed class SessionTicket
{
    public required byte[] TicketHash { get; set; }
    public required string AccountId { get; set; }
    public DateTime CreatedAt { get; set; }
    public DateTime ExpiresAt { get; set; }
}
