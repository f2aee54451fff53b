namespace Tamblor.Protocol.Realtime;

/// <summary>
/// Where the realtime hubs live. Both take the session ticket of the account API as
/// "Authorization: Bearer {ticket}"; the connection then speaks for that account only.
/// </summary>
public static class RealtimeRoutes
{
    public const string RoomsHub = "/hubs/rooms";
    public const string ChatHub = "/hubs/chat";
}
