using Tamblor.Server.Accounts.Sessions;

namespace Tamblor.Server.Realtime.Sessions;

/// <summary>Hears the account service revoke tickets and has the account's grain close what they opened.</summary>
internal sealed class RevokedConnectionsCloser(IGrainFactory grains) : ISessionRevocationListener
{
    public Task RevokedAsync(SessionRevocation revocation) =>
        grains.GetGrain<IAccountConnectionsGrain>(revocation.AccountId)
            .Revoke(revocation.TicketHash is { } hash ? Convert.ToBase64String(hash) : null);
}
