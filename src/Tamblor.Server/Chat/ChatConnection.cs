using Microsoft.AspNetCore.SignalR;
using Tamblor.Server.Realtime.Limits;

namespace Tamblor.Server.Chat;

/// <summary>A chat connection's own state; touched only by that connection's invocations, one at a time.</summary>
internal sealed class ChatConnection(AccountBudget budget)
{
    private static readonly object ItemKey = new();

    public string AccountId => Budget.AccountId;

    /// <summary>The account's budgets, shared with its other connections, rooms ones included.</summary>
    public AccountBudget Budget { get; } = budget;

    public HashSet<string> Channels { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Watched { get; } = new(StringComparer.Ordinal);

    public static ChatConnection Of(HubCallerContext context) => (ChatConnection)context.Items[ItemKey]!;

    public void Attach(HubCallerContext context) => context.Items[ItemKey] = this;
}
