using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Platform.Realtime;

/// <summary>What the chat client reports; only from inside <see cref="ChatClient.Service"/>, on the loop that calls it.</summary>
public interface IChatCallbacks
{
    void OnConnected()
    {
    }

    void OnDisconnected(string cause)
    {
    }

    void OnSubscribed(IReadOnlyList<string> channels, IReadOnlyList<bool> results)
    {
    }

    void OnUnsubscribed(IReadOnlyList<string> channels)
    {
    }

    /// <summary>A message to this account; <paramref name="sender"/> is the account the server knows the sender by.</summary>
    void OnPrivateMessage(string sender, string message, string channelName)
    {
    }

    void OnChannelMessage(string channel, string sender, string message)
    {
    }

    void OnStatusUpdate(string user, int status, string? message)
    {
    }

    /// <summary>A send, status or watch the server refused, and why.</summary>
    void OnRefused(Refusal refusal)
    {
    }
}
