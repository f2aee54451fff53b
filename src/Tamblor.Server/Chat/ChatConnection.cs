using Microsoft.AspNetCore.SignalR;
using Tamblor.Server.Realtime.Connections;

namespace Tamblor.Server.Chat;

/// <summary>A chat connection's own state; touched only by that connection's invocations, one at a time.</summary>
internal sealed class ChatConnection(string accountId, SendThrottle throttle)
{
    private static readonly object ItemKey = new();

    public string AccountId { get; } = accountId;

    public SendThrottle Throttle { get; } = throttle;

    public HashSet<string> Channels { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Watched { get; } = new(StringComparer.Ordinal);

    public static ChatConnection Of(HubCallerContext context) => (ChatConnection)context.Items[ItemKey]!;

    public void Attach(HubCallerContext context) => context.Items[ItemKey] = this;
}
