using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Sessions;

/// <summary>
/// One account's open rooms and chat connections on every server, each with the hash of the ticket it was opened
/// with, so revoking tickets closes them wherever they are.
/// </summary>
internal interface IAccountConnectionsGrain : IGrainWithStringKey
{
    Task Opened(ConnectionAddress connection, string ticketHash);

    Task Closed(string connectionId);

    /// <summary>Closes the connections opened with this ticket (base64 of its hash), or with any ticket when null.</summary>
    Task Revoke(string? ticketHash);
}
