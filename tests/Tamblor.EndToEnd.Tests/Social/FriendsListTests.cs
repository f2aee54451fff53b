/*
 * Tests the friends list with two games running side by side against one server: online status,
 * removal and blocking. Friendships and blocks are set up through the account service, while the
 * behaviour under test goes through the screen. Await turns the service's callbacks into a
 * blocking step, and MakeFriends and Friends are built on it. The row helpers read the static
 * GameManager, so they must run inside the Run or WaitUntil of the client whose list is meant.
 */
using System.Diagnostics;
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.EndToEnd.Tests.Online;
using Tamblor.Engine.UI;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Friends;
using Tamblor.Game.Social;
using Xunit.Abstractions;

namespace Tamblor.EndToEnd.Tests.Social;

[Collection(ServerCollection.Name)]
public sealed class FriendsListTests(ServerFixture servers, ITestOutputHelper output)
{
    private const string FriendsEntry = "MenuCanvas/MenuEntries/FriendsEntry";
    private const string Root = "MenuCanvas/" + FriendsListBuilder.RootName;
    private const string Card = Root + "/Card";
    private const string ConfirmCard = Root + "/" + FriendsListBuilder.ConfirmDialogName + "/Card";

    [Fact]
    public async Task Two_friends_see_each_other_go_online_and_offline_in_the_open_list()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var ann = OnlinePlayer.SignedIn(server.BaseAddress);
        // Ben's two starts share this folder, which is how the second one signs in to the same
        // account without a login.
        var folder = Directory.CreateTempSubdirectory("tamblor-e2e-friend-").FullName;
        try
        {
            // Not a using declaration, because Ben's game has to end in the middle of the test.
            var ben = OnlinePlayer.Start(server.BaseAddress, folder);
            ben.SignInAsGuest();
            OnlinePlayer.WaitOnline(ben);
            var benId = ben.PlayFabId;
            // Comes before the list is opened, so Ben is already a friend when Ann first sees it.
            MakeFriends(ann, ben);

            OpenList(ann);
            ann.WaitUntil(() => RowStatus(0) == PlayFabFriendScript.OnlineText, "Ben online in Ann's list");
            // The name comes with Ben's record, which may be read after his status arrived.
            ann.WaitUntil(() => RowName(0).StartsWith("Guest", StringComparison.Ordinal), "Ben's name in Ann's list");

            // The stopwatches only feed the test output; the time limit is the one in WaitUntil.
            var quit = Stopwatch.StartNew();
            ben.Run(() => OnlineConnections.Current!.Disconnect());
            ben.Dispose();
            ann.WaitUntil(() => RowStatus(0) == PlayFabFriendScript.OfflineText, "Ben offline in Ann's list");
            output.WriteLine($"offline shown {quit.ElapsedMilliseconds} ms after quitting");

            var back = Stopwatch.StartNew();
            using var again = OnlinePlayer.Start(server.BaseAddress, folder);
            again.WaitForMenu(what: "Ben's automatic sign-in");
            // The same account must come back, otherwise row 0 in Ann's list would not be about
            // this player.
            Assert.Equal(benId, again.PlayFabId);
            ann.WaitUntil(() => RowStatus(0) == PlayFabFriendScript.OnlineText, "Ben online again in Ann's list");
            output.WriteLine($"online shown {back.ElapsedMilliseconds} ms after starting the game again (sign-in included)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Removing_asks_first_then_hides_the_row_and_the_friend_is_gone_on_the_server()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var ann = OnlinePlayer.SignedIn(server.BaseAddress);
        using var ben = OnlinePlayer.SignedIn(server.BaseAddress);
        MakeFriends(ann, ben);
        var benName = ben.Record.GetPlayerName();
        OpenList(ann);
        // Waits for exactly one active row, which makes index 0 certain to be Ben in the steps
        // below.
        ann.WaitUntil(() => ann.Run(() => Menu.friendsObjects.Count == 1 && Menu.friendsObjects[0].ActiveSelf), "Ben's row");

        ann.Host.Tap(ann.Run(() => Menu.friendsObjects[0].Find(FacebookFriendsMenu.DeleteButtonChild)!));
        Assert.Equal($"Remove {benName} from your friends?", ann.Label(ConfirmCard + "/Text"));
        // Asked of the server while the dialog is open: the tap on delete alone must not remove
        // anyone.
        Assert.Single(Friends(ann));
        ann.Tap(ConfirmCard + "/ConfirmButton");

        // The row is hidden and not taken out of friendsObjects, so index 0 stays valid here.
        ann.WaitUntil(() => !Menu.friendsObjects[0].ActiveSelf, "the removed row hidden");
        Assert.Empty(Friends(ann));
    }

    [Fact]
    public async Task A_blocked_account_is_listed_under_Blocked_by_its_name_and_Unblock_lifts_the_block()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var ann = OnlinePlayer.SignedIn(server.BaseAddress);
        using var ben = OnlinePlayer.SignedIn(server.BaseAddress);
        var benId = ben.PlayFabId;
        // The block is made through the service before the list opens; the screen is tested for
        // showing and lifting it.
        Await(ann, (ok, failed) => AccountServices.Current!.BlockPlayer(benId, ok, failed));
        OpenList(ann);

        ann.Tap(Card + "/" + FriendsListBuilder.BlockedTabName);
        var blocked = ann.Run(() => Menu.blockedList!);
        // The count is tested first, so rows[0] is not read while the list is still empty.
        ann.WaitUntil(() => blocked.rows.Count == 1 && RowText(blocked.rows[0], BlockedPlayersList.NameChild) == ben.Record.GetPlayerName(), "Ben listed by name under Blocked");
        Assert.False(ann.IsShown(Card + "/FriendsPanel"));

        ann.Host.Tap(ann.Run(() => blocked.rows[0].Find(BlockedPlayersList.UnblockButtonChild)!));

        ann.WaitUntil(() => blocked.rows.Count == 0, "the unblocked row gone");
        Assert.Equal(BlockedPlayersList.NoneText, ann.Run(() => blocked.emptyText!.Content));
        // Starts with one entry, so the Empty check can pass only once the callback has stored the
        // server's answer.
        IReadOnlyList<BlockedPlayer> left = [new BlockedPlayer("", null, default)];
        Await(ann, (ok, failed) => AccountServices.Current!.GetBlockedPlayers(list => { left = list; ok(); }, failed));
        Assert.Empty(left);
    }

    private static FacebookFriendsMenu Menu => GameManager.Instance.facebookFriendsMenu!;

    /// <summary>
    /// A manager without its menu yet gives null, which is not true, so the wait goes on instead of
    /// throwing.
    /// </summary>
    private static void OpenList(GameClient client)
    {
        client.Tap(FriendsEntry);
        client.WaitUntil(() => GameManager.Instance.facebookFriendsMenu?.friendsMenu?.ActiveInHierarchy == true, "the friends list");
    }

    /// <summary>
    /// Returns null while the row does not exist. With no rows, RowStatus(0) matches neither the
    /// online nor the offline text, and a wait on it simply continues.
    /// </summary>
    private static string? RowStatus(int row) =>
        Menu.friendsObjects.Count > row ? Menu.friendsObjects[row].GetComponent<PlayFabFriendScript>()!.statusIndicatorText!.Content : null;

    /// <summary>
    /// Has no check for a missing row, so call it only after the row is known to exist, as the wait
    /// on RowStatus ensures.
    /// </summary>
    private static string RowName(int row) => RowText(Menu.friendsObjects[row], FacebookFriendsMenu.FriendNameChild);

    private static string RowText(Tamblor.Engine.GameObject row, string child) => row.Find(child)!.GetComponent<Text>()!.Content;

    /// <summary>Each lists the other: a player's status reaches only the accounts it lists as friends.</summary>
    private static void MakeFriends(GameClient first, GameClient second)
    {
        // Both ids are read up front, because each AddFriend call runs in one game but needs the
        // id of the player in the other.
        var firstId = first.PlayFabId;
        var secondId = second.PlayFabId;
        Await(first, (ok, failed) => AccountServices.Current!.AddFriend(secondId, ok, failed));
        Await(second, (ok, failed) => AccountServices.Current!.AddFriend(firstId, ok, failed));
    }

    /// <summary>
    /// Reads the list from the account service and not from the rows on screen, so it shows what
    /// the server holds.
    /// </summary>
    private static List<string> Friends(GameClient client)
    {
        var ids = new List<string>();
        Await(client, (ok, failed) => AccountServices.Current!.GetFriendsList(list =>
        {
            ids.AddRange(list.Select(f => f.PlayFabId));
            ok();
        }, failed));
        return ids;
    }

    /// <summary>
    /// Starts the call inside the client's game and waits until either callback has run. A failure
    /// also sets done, so the test stops at the Null check with the error in hand instead of
    /// running into the wait's time limit.
    /// </summary>
    private static void Await(GameClient client, Action<Action, Action<AccountServiceError>> call)
    {
        var done = false;
        AccountServiceError? error = null;
        client.Run(() => call(() => done = true, e =>
        {
            error = e;
            done = true;
        }));
        client.WaitUntil(() => done, "the account service's answer");
        Assert.Null(error);
    }
}
