using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Chat;

/// <summary>A chat channel, keyed by name: its subscribed connections.</summary>
internal interface IChannelGrain : IGrainWithStringKey
{
    Task Subscribe(ConnectionAddress connection);

    Task Unsubscribe(string connectionId);

    /// <summary>Sends to every subscriber, the sender included; false when the sender is not subscribed.</summary>
    Task<bool> Publish(string senderConnectionId, string sender, string text);
}
