namespace Tamblor.Protocol.Realtime;

/// <summary>Calls a client makes on <see cref="RealtimeRoutes.ChatHub"/>. A null refusal means done.</summary>
public interface IChatHub
{
    Task<SessionInfo> Hello();

    Task<int> SetKeepAlive(int seconds);

    Task Ping();

    Task<SubscribeResult> Subscribe(string[] channels);

    Task Unsubscribe(string[] channels);

    Task<Refusal?> Publish(string channel, string text);

    /// <summary>Sends to every chat connection of the account; refused when it has none.</summary>
    Task<Refusal?> SendPrivateMessage(string recipient, string text);

    /// <summary>Sets the account's status; watchers are told. A connection's last disconnect sets it to offline.</summary>
    Task<Refusal?> SetStatus(int status, string? message);

    /// <summary>Watches these accounts: their current status arrives at once as status updates, later changes as they happen.</summary>
    Task<Refusal?> AddFriends(string[] accountIds);

    Task RemoveFriends(string[] accountIds);
}

/// <summary>Callbacks the chat hub sends to a client.</summary>
public interface IChatClient
{
    Task PrivateMessageReceived(ChatMessage message);

    Task ChannelMessageReceived(ChatMessage message);

    Task StatusUpdated(StatusUpdate update);
}
