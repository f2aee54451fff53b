using Tamblor.Engine;

namespace Tamblor.Game.Platform;

/// <summary>
/// What the start scene waits for before it signs in or shows the login screen: the server being reachable, for
/// example while the desktop app starts its embedded server. Without one the start scene goes on at once.
/// </summary>
public static class ServerReadiness
{
    private static readonly InstanceLocal<Task> slot = new();

    public static Task? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }

    public static bool IsReady => Current is null || Current.IsCompleted;
}
