using Tamblor.Engine;

namespace Tamblor.Game.Shell;

/// <summary>
/// The device's local-notification facility: notifications that appear after a delay even when the game is not
/// running. A later schedule with the same id replaces the earlier one.
/// </summary>
public interface ILocalNotifications
{
    void Schedule(int id, TimeSpan delay, string title, string text);

    /// <summary>Drops a scheduled notification that has not been shown yet.</summary>
    void CancelPending(int id);

    /// <summary>Removes the game's notifications that are on show.</summary>
    void ClearShown();
}

/// <summary>The facility of the running game instance; null where the platform offers none.</summary>
public static class LocalNotifications
{
    /// <summary>The free fortune-wheel spin, the only notification the game schedules.</summary>
    public const int FreeSpinId = 1;

    private static readonly InstanceLocal<ILocalNotifications> slot = new();

    public static ILocalNotifications? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }
}
