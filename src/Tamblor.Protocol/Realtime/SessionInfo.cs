namespace Tamblor.Protocol.Realtime;

/// <summary>
/// What a hub tells a new connection: the account it speaks for (taken from the session ticket; in rooms this is
/// every player's nick name) and how long the server holds the connection while it is silent.
/// </summary>
public sealed record SessionInfo(string AccountId, int KeepAliveSeconds, int MaxEventsPerSecond, int MaxContentBytes);
