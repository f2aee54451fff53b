using System.Diagnostics.CodeAnalysis;

namespace Tamblor.Server.Accounts.Friends;

/// <summary>Told after an account's friends list changed and the change is stored; presence then reviews who sees the account.</summary>
internal interface IFriendshipListener
{
    Task FriendsChangedAsync(string accountId);
}

/// <summary>Passes each change to every listener; a listener that fails is logged and does not undo the change.</summary>
internal sealed class FriendshipChanges(IEnumerable<IFriendshipListener> listeners, ILogger<FriendshipChanges> log)
{
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A failing listener is logged; the stored change stands and the others still hear of it.")]
    public async Task AnnounceAsync(string accountId)
    {
        foreach (var listener in listeners)
        {
            try
            {
                await listener.FriendsChangedAsync(accountId);
            }
            catch (Exception ex)
            {
                log.FriendshipChangeNotHandled(accountId, ex);
            }
        }
    }
}
