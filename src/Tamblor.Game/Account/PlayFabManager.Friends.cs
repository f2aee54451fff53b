using System.Globalization;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Account;

/// <summary>Friends' online status as the chat reports it.</summary>
public sealed partial class PlayFabManager
{
    /// <summary>A watched account's status changed: (status, account id). The open friends list follows it.</summary>
    public event Action<int, string>? FriendStatusChanged;

    /// <summary>The chat's status callback: remembers the account's last status and tells the open list.</summary>
    public void OnStatusUpdate(string user, int status, string? message)
    {
        var statuses = GameManager.Instance.friendsStatuses;
        var text = status.ToString(CultureInfo.InvariantCulture);
        var known = statuses.FindIndex(entry => entry[0] == user);
        if (known >= 0)
        {
            statuses[known][1] = text;
        }
        else
        {
            statuses.Add([user, text]);
        }
        FriendStatusChanged?.Invoke(status, user);
    }

    /// <summary>The last status text reported for an account, or null when none was.</summary>
    public static string? LastFriendStatus(string accountId) =>
        GameManager.Instance.friendsStatuses.Find(entry => entry[0] == accountId)?[1];
}
