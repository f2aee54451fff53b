/*
 * Loads the friends list from the account service into the friends menu and the chat client.
 * GetPlayfabFriends puts the menu in its loading state and sends the request; Show takes the
 * answer, requests each friend's record separately and hands the menu its rows. The match record's
 * friendsIDForStatus carries the watched ids from one load to the next. Callbacks look the menu up
 * again, because its scene may be gone by the time an answer arrives.
 */
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Social;

/// <summary>The account manager's friends list members, as the menu calls them on it.</summary>
public static class PlayFabManagerFriends
{
    extension(PlayFabManager manager)
    {
        /// <summary>
        /// Fetches the friends list and shows it: one row per friend, named once its record arrives, and the chat
        /// watching each friend's status in place of the previous list.
        /// </summary>
        public void GetPlayfabFriends()
        {
            var game = manager.Game;
            var menu = GameManager.Instance.facebookFriendsMenu;
            if (AccountServices.Current is not { } service)
            {
                game.Log.Error("No account service is configured.");
                menu?.ShowLoadFailed();
                return;
            }
            menu?.ShowLoading();
            service.GetFriendsList(friends => Show(manager, service, friends), error =>
            {
                game.Log.Warning($"The friends list did not load: {error}");
                GameManager.Instance.facebookFriendsMenu?.ShowLoadFailed();
            });
        }
    }

    private static void Show(PlayFabManager manager, IAccountService service, IReadOnlyList<FriendEntry> friends)
    {
        var game = manager.Game;
        var record = GameManager.Instance;
        var chat = manager.chatClient;
        // Must run before friendsIDForStatus is overwritten below, as it holds the only list here
        // of whom the chat still watches.
        if (record.friendsIDForStatus.Count > 0)
        {
            chat?.RemoveFriends([.. record.friendsIDForStatus]);
        }
        var ids = friends.Select(f => f.PlayFabId).ToList();
        // One blank name per id keeps both lists the same length: three friends give three empty
        // strings, filled in by row later.
        var names = ids.Select(_ => "").ToList();
        for (var k = 0; k < ids.Count; k++)
        {
            // The callbacks need their own copy: a for loop shares one k, which would equal
            // ids.Count once the loop ends.
            var row = k;
            var id = ids[k];
            service.GetUserData(id, data =>
            {
                var menu = GameManager.Instance.facebookFriendsMenu;
                if (data.TryGetValue(MyPlayerData.PlayerName, out var name))
                {
                    menu?.updateName(row, name.Value, id);
                }
                else
                {
                    game.Log.Warning($"Friend {id} has no player name; not shown.");
                }
                menu?.getFriendImageUrl(row, id, data);
            }, error => game.Log.Warning($"The record of friend {id} did not load: {error}"));
        }
        record.friendsIDForStatus = ids;
        if (ids.Count > 0)
        {
            chat?.AddFriends([.. ids]);
        }
        var menu = record.facebookFriendsMenu;
        menu?.addPlayFabFriends(ids, names);
        // With a Facebook login the invitable friends are requested instead, and showFriends is
        // not called here.
        if (game.Preferences.GetString(LoggedTypes.Key) == LoggedTypes.Facebook && FacebookManager.instance is { } facebook)
        {
            facebook.getFacebookInvitableFriends();
        }
        else
        {
            menu?.showFriends();
        }
    }
}
