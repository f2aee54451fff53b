using Tamblor.Server.Accounts.Friends;

namespace Tamblor.Server.Chat;

/// <summary>Has the account's presence, wherever in the cluster it lives, review who sees it after its friends list changed.</summary>
internal sealed class PresenceFriendshipListener(IGrainFactory grains) : IFriendshipListener
{
    public Task FriendsChangedAsync(string accountId) => grains.GetGrain<IPresenceGrain>(accountId).ReviewWatchers();
}
