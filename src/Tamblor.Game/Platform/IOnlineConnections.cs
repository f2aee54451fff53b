using Tamblor.Engine;

namespace Tamblor.Game.Platform;

/// <summary>
/// The long-lived connections opened after sign-in (multiplayer rooms, chat and presence) under the player's
/// account id. Supplied by the lobby layer; without one the game stays offline after sign-in.
/// </summary>
public interface IOnlineConnections
{
    void Connect(string accountId);

    void Disconnect();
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
