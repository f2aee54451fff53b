using Tamblor.Engine;
using Tamblor.Game.Platform.Realtime;

namespace Tamblor.Game.Platform;

/// <summary>
/// The long-lived connections opened after sign-in (multiplayer rooms, chat and presence) under the player's
/// account id. Without them the game stays offline after sign-in.
/// </summary>
public interface IOnlineConnections
{
    /// <summary>Opens both connections; <paramref name="owner"/> receives their callbacks until the next connect.</summary>
    void Connect(string accountId, IRealtimeOwner owner);

    void Disconnect();

    /// <summary>How long the rooms service holds the connection while the game is in the background.</summary>
    void SetKeepAliveInBackground(float seconds);
}

/// <summary>The running instance's online connections, set by the composition root.</summary>
public static class OnlineConnections
{
    private static readonly InstanceLocal<IOnlineConnections> slot = new();

    public static IOnlineConnections? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }
}
