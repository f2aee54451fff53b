using System.Diagnostics.CodeAnalysis;

namespace Tamblor.Server.Accounts.Sessions;

/// <summary>Tickets that were revoked: one (its hash) or, with no hash, every ticket of the account.</summary>
internal sealed record SessionRevocation(string AccountId, byte[]? TicketHash);

/// <summary>
/// Told once tickets are revoked and the change is stored. Services that check a ticket only when something
/// opens (the realtime hubs at connect) end what the ticket opened.
/// </summary>
internal interface ISessionRevocationListener
{
    Task RevokedAsync(SessionRevocation revocation);
}

/// <summary>Passes each revocation to every listener; a listener that fails is logged and does not undo the revocation.</summary>
internal sealed class SessionRevocations(IEnumerable<ISessionRevocationListener> listeners, ILogger<SessionRevocations> log)
{
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A failing listener is logged; the revocation itself stands and the others still hear of it.")]
    public async Task AnnounceAsync(SessionRevocation revocation)
    {
        foreach (var listener in listeners)
        {
            try
            {
                await listener.RevokedAsync(revocation);
            }
            catch (Exception ex)
            {
                log.RevocationNotHandled(revocation.AccountId, ex);
            }
        }
    }
}
