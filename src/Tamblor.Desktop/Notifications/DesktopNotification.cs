using System.Text.Json.Serialization;

namespace Tamblor.Desktop.Notifications;

/// <summary>One notification as the desktop shows it, and when it is due.</summary>
internal sealed record DesktopNotification(int Id, DateTimeOffset DueAt, string Title, string Text, string? IconPath, bool Sound);

/// <summary>
/// What is kept between runs, beside the preferences: notifications not shown yet (and whether a per-user timer
/// shows them), and the service's ids of those shown, so they can be cleared.
/// </summary>
internal sealed class NotificationState
{
    public List<DesktopNotification> Pending { get; set; } = [];

    /// <summary>The game's id of each pending notification that a per-user timer will show.</summary>
    public List<int> OnTimer { get; set; } = [];

    /// <summary>The service's ids of the notifications shown and not cleared.</summary>
    public List<uint> Shown { get; set; } = [];
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(NotificationState))]
internal sealed partial class NotificationJson : JsonSerializerContext;
