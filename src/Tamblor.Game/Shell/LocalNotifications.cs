using Tamblor.Engine;

namespace Tamblor.Game.Shell;

/// <summary>
/// The device's local-notification facility: notifications that appear after a delay even when the game is not
/// running. A later schedule with the same id replaces the earlier one.
/// </summary>
public interface ILocalNotifications
{
    void Schedule(LocalNotification notification);

    /// <summary>Drops a scheduled notification that has not been shown yet.</summary>
    void CancelPending(int id);

    /// <summary>Removes the game's notifications that are on show.</summary>
    void ClearShown();
}

/// <summary>One notification as the game asks for it; the icon is the name of one of the game's own pictures.</summary>
public sealed record LocalNotification(
    int Id, TimeSpan Delay, string Title, string Text, Color Accent, bool Sound, bool Vibration, bool Lights, string LargeIcon);

/// <summary>The facility of the running game instance; null where the platform offers none.</summary>
public static class LocalNotifications
{
    /// <summary>The free fortune-wheel spin, the only notification the game schedules.</summary>
    public const int FreeSpinId = 1;

    /// <summary>The large icon of the game's notifications: the application's own picture.</summary>
    public const string AppIcon = "app_icon";

    private static readonly InstanceLocal<ILocalNotifications> slot = new();

    public static ILocalNotifications? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }
}
