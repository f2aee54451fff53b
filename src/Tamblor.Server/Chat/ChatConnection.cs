using Microsoft.AspNetCore.SignalR;
using Tamblor.Server.Realtime.Limits;

namespace Tamblor.Server.Chat;

/// <summary>A chat connection's own state; touched by that connection's invocations, one at a time, and read after a server's death.</summary>
internal sealed class ChatConnection(AccountBudget budget)
{
    private static readonly object ItemKey = new();

    public string AccountId => Budget.AccountId;

    /// <summary>The account's budgets, shared with its other connections, rooms ones included.</summary>
    public AccountBudget Budget { get; } = budget;

    public HashSet<string> Channels { get; } = new(StringComparer.Ordinal);

    /// <summary>The friends watched; changed only under its lock, since a dead server's recovery reads it from outside.</summary>
    public HashSet<string> Watched { get; } = new(StringComparer.Ordinal);

    /// <summary>The status this connection last set, for its presence to take again if a dead server lost it.</summary>
    public StatusSnapshot? LastStatus { get; set; }

    public string[] WatchedNow()
    {
        lock (Watched)
        {
            return [.. Watched];
        }
    }

    public static ChatConnection Of(HubCallerContext context) => (ChatConnection)context.Items[ItemKey]!;

    public void Attach(HubCallerContext context) => context.Items[ItemKey] = this;
}
