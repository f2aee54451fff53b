using System.Runtime.CompilerServices;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Account;

/// <summary>
/// The friends' part of the match record: which accounts the chat watches for status, and the last status each
/// reported. The statuses outlive the friends screen, so a list opened later starts from what is known.
/// </summary>
public static class GameManagerFriends
{
    private static readonly ConditionalWeakTable<GameManager, Fields> attached = [];

    extension(GameManager manager)
    {
        /// <summary>Account ids currently watched for status on the chat client.</summary>
        public List<string> friendsIDForStatus
        {
            get => Of(manager).watched;
            set => Of(manager).watched = value;
        }

        /// <summary>Per watched account: its id and its last status as decimal text.</summary>
        public List<string[]> friendsStatuses => Of(manager).statuses;
    }

    private static Fields Of(GameManager manager) => attached.GetValue(manager, _ => new Fields());

    private sealed class Fields
    {
        public List<string> watched = [];
        public readonly List<string[]> statuses = [];
    }
}
