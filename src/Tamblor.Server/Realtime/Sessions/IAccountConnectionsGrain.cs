using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Sessions;

/// <summary>
/// One account's open rooms and chat connections on every server, each with the hash of the ticket it was opened
/// with, so revoking tickets closes them wherever they are, and the account holds only a few per hub.
/// </summary>
internal interface IAccountConnectionsGrain : IGrainWithStringKey
{
    /// <summary>Registers a new connection to the hub; when the account then holds more than its cap there, the oldest are closed.</summary>
    Task Opened(ConnectionAddress connection, string ticketHash, string hub);

    Task Closed(string connectionId);

    /// <summary>Closes the connections opened with this ticket (base64 of its hash), or with any ticket when null.</summary>
    Task Revoke(string? ticketHash);
}
