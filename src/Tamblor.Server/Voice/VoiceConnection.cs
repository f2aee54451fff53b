using Microsoft.AspNetCore.SignalR;
using Tamblor.Server.Realtime.Connections;
using Tamblor.Server.Realtime.Limits;

namespace Tamblor.Server.Voice;

/// <summary>
/// A voice-hub connection's own state. SignalR runs one invocation of a connection at a time, so only that
/// connection's invocations and its disconnect touch it, never two at once.
/// </summary>
internal sealed class VoiceConnection(AccountBudget budget, FloodWatch flood)
{
    private static readonly object ItemKey = new();

    public string AccountId => Budget.AccountId;

    /// <summary>The account's budgets, shared with its other connections.</summary>
    public AccountBudget Budget { get; } = budget;

    public FloodWatch Flood { get; } = flood;

    public IVoiceChannelGrain? Channel { get; private set; }

    /// <summary>Muted by its own speaker: its frames are dropped here, before the channel is asked.</summary>
    public bool Muted { get; set; }

    public bool ThrottleReported { get; set; }

    public static VoiceConnection Of(HubCallerContext context) => (VoiceConnection)context.Items[ItemKey]!;

    public void Attach(HubCallerContext context) => context.Items[ItemKey] = this;

    public void Entered(IVoiceChannelGrain channel)
    {
        Channel = channel;
        Muted = false;
    }

    public void Left()
    {
        Channel = null;
        Muted = false;
    }
}
