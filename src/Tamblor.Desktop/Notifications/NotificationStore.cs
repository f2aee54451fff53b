using System.Text.Json;

namespace Tamblor.Desktop.Notifications;

/// <summary>
/// The notification state file of one profile. The game and the command a per-user timer runs both change it, so
/// every change is a read, change and atomic replace under an exclusive lock file.
/// </summary>
internal sealed class NotificationStore(string path, Tamblor.Engine.Logger log)
{
    public const string FileName = "notifications.json";

    public string Path => path;

    public NotificationState Read()
    {
        using var gate = Lock();
        return Load();
    }

    public void Change(Action<NotificationState> change) => Change(state =>
    {
        change(state);
        return true;
    });

    public T Change<T>(Func<NotificationState, T> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        using var gate = Lock();
        var state = Load();
        var result = change(state);
        var temp = path + ".part";
        File.WriteAllText(temp, JsonSerializer.Serialize(state, NotificationJson.Default.NotificationState));
        File.Move(temp, path, overwrite: true);
        return result;
    }

    /// <summary>
    /// Takes notification <paramref name="id"/> off the pending list to show it, so the game and a timer's command
    /// never both show one; null when it is not pending.
    /// </summary>
    public DesktopNotification? Take(int id) => Change(state =>
    {
        var pending = state.Pending.FirstOrDefault(p => p.Id == id);
        state.Pending.RemoveAll(p => p.Id == id);
        state.OnTimer.Remove(id);
        return pending;
    });

    /// <summary>A notification taken could not be shown: it waits again, for the game's next start.</summary>
    public void PutBack(DesktopNotification notification) => Change(state =>
    {
        if (state.Pending.All(p => p.Id != notification.Id))
        {
            state.Pending.Add(notification);
        }
    });

    /// <summary>A notification was shown under the service's id <paramref name="shown"/>, to clear it later.</summary>
    public void MarkShown(uint shown) => Change(state => state.Shown.Add(shown));

    private NotificationState Load()
    {
        if (!File.Exists(path))
        {
            return new NotificationState();
        }
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), NotificationJson.Default.NotificationState) ?? new NotificationState();
        }
        catch (JsonException)
        {
            // A damaged file only loses notifications; they are scheduled again when the wheel next opens.
            log.Warning($"The notification state {path} could not be read; it was moved aside and starts empty.");
            File.Move(path, path + ".damaged", overwrite: true);
            return new NotificationState();
        }
    }

    private FileStream Lock()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            catch (IOException) when (attempt < 50)
            {
                Thread.Sleep(20);
            }
        }
    }
}
