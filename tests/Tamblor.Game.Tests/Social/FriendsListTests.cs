/*
 * Builds the friends list in a headless game and checks its rows through their life: how names are
 * cut, late names, status changes, the filter, removal, the back key and the empty list. The
 * constructor builds one menu per test; addPlayFabFriends then makes a row for each id and name,
 * and the update methods find their row by account id. NameOf, Status and Child read a row by its
 * position in friendsObjects, which follows the order of the ids passed in.
 */
using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Friends;
using Tamblor.Game.Social;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Tests.Social;

public sealed class FriendsListTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FacebookFriendsMenu menu;

    public FriendsListTests()
    {
        menu = host.Run(() => FriendsListBuilder.Build(new GameObject(host.Game, "MenuCanvas")));
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// "Fourteen_Chars" has 14 characters and keeps its first 12, "Fourteen_Cha", before the dots;
    /// 13 characters still fit whole. An empty name makes a row that stays hidden.
    /// </summary>
    [Theory]
    [InlineData("Thirteen_Char", "Thirteen_Char")]
    [InlineData("Fourteen_Chars", "Fourteen_Cha...")]
    [InlineData("", "")]
    public void A_name_of_fourteen_characters_or_more_is_cut_to_twelve_and_dots_when_the_row_is_made(string name, string shown)
    {
        host.Run(() => menu.addPlayFabFriends(["id1"], [name]));

        Assert.Equal(shown, NameOf(0));
        Assert.Equal(name.Length > 0, host.Run(() => menu.friendsObjects[0].ActiveSelf));
    }

    [Fact]
    public void A_late_name_shows_its_row_in_full_and_only_on_the_row_of_that_account()
    {
        host.Run(() => menu.addPlayFabFriends(["id1", "id2"], ["", ""]));

        // A late name is taken only if the row exists and its account matches. The next call names
        // row 1 with a foreign id, and the last points to row 5 of two, so both are dropped and
        // the second row stays hidden. The 23 characters here are not cut, unlike a name given
        // when the row is made.
        host.Run(() => menu.updateName(0, "A_Very_Long_Player_Name", "id1"));
        host.Run(() => menu.updateName(1, "Stale", "someone-else"));
        host.Run(() => menu.updateName(5, "Nowhere", "id2"));

        Assert.Equal("A_Very_Long_Player_Name", NameOf(0));
        Assert.True(host.Run(() => menu.friendsObjects[0].ActiveSelf));
        Assert.False(host.Run(() => menu.friendsObjects[1].ActiveSelf));
    }

    [Fact]
    public void Only_offline_online_and_in_a_match_change_a_row_and_other_values_keep_what_it_showed()
    {
        host.Run(() => menu.addPlayFabFriends(["id1", "id2"], ["Ann", "Ben"]));
        var shown = new List<(string Word, Color Color)>();
        // The order makes an ignored value follow each state: 2 gives online and 7 keeps it, 0
        // gives offline and 1 keeps it, then 2 gives online again.
        foreach (var status in new[] { 2, 7, 0, 1, 2 })
        {
            host.Run(() => menu.updateFriendStatus(status, "id1"));
            shown.Add(Status(0));
        }

        var online = (PlayFabFriendScript.OnlineText, PlayFabFriendScript.OnlineColor);
        var offline = (PlayFabFriendScript.OfflineText, PlayFabFriendScript.OfflineColor);
        Assert.Equal([online, online, offline, offline, online], shown);
        // The second row never got a status, so it still shows offline, the state a row starts in.
        Assert.Equal(offline, Status(1));
    }

    [Fact]
    public void A_friend_in_a_match_can_be_watched_in_place_of_a_challenge_until_the_match_ends()
    {
        host.Run(() => menu.addPlayFabFriends(["id1"], ["Ann"]));
        var row = host.Run(() => menu.friendsObjects[0]);
        bool Shows(string child) => host.Run(() => row.Find(child)!.ActiveSelf);
        Assert.False(Shows(FacebookFriendsMenu.WatchButtonChild));

        // Watch and invite trade places: entering a match shows the first and hides the second,
        // and the return to online reverses both.
        host.Run(() => menu.updateFriendStatus(ChatStatus.InMatch, "id1"));
        Assert.Equal((PlayFabFriendScript.InMatchText, PlayFabFriendScript.InMatchColor), Status(0));
        Assert.True(Shows(FacebookFriendsMenu.WatchButtonChild));
        Assert.False(Shows(FacebookFriendsMenu.InviteButtonChild));

        host.Run(() => menu.updateFriendStatus(ChatStatus.Online, "id1"));
        Assert.False(Shows(FacebookFriendsMenu.WatchButtonChild));
        Assert.True(Shows(FacebookFriendsMenu.InviteButtonChild));
    }

    /// <summary>
    /// Both "AN" and "an" find "Anna" and "joANne", since the filter and the name are each lowered
    /// first. An empty filter brings back the named rows but not the fourth, which has no name.
    /// </summary>
    [Theory]
    [InlineData("AN", new[] { true, false, true, false })]
    [InlineData("an", new[] { true, false, true, false })]
    [InlineData("", new[] { true, true, true, false })]
    [InlineData("zz", new[] { false, false, false, false })]
    public void The_filter_compares_both_sides_in_lower_case_and_rows_without_a_name_stay_hidden(string filter, bool[] visible)
    {
        host.Run(() => menu.addPlayFabFriends(["a", "b", "c", "d"], ["Anna", "Bob", "joANne", ""]));

        // Setting the text is enough to run the filter; the test makes no separate call for it.
        host.Run(() => menu.filterInputField!.Text = filter);

        Assert.Equal(visible, host.Run(() => menu.friendsObjects.Select(row => row.ActiveSelf).ToArray()));
    }

    [Fact]
    public void Remove_asks_first_with_the_rows_name_and_closing_destroys_the_rows_and_clears_the_filter()
    {
        host.Run(() => menu.addPlayFabFriends(["a"], ["Anna"]));
        host.Run(() => menu.filterInputField!.Text = "an");

        host.Tap(Child(0, FacebookFriendsMenu.DeleteButtonChild));

        Assert.True(host.Run(() => menu.confirmDialog!.ActiveSelf));
        Assert.Equal("Remove Anna from your friends?", host.Run(() => menu.confirmDialogText!.Content));
        // The row is held before closing, because hideFriends empties friendsObjects and it could
        // not be reached afterwards to check that it was destroyed.
        var row = host.Run(() => menu.friendsObjects[0]);

        host.Run(menu.hideFriends);

        Assert.True(row.IsDestroyed);
        Assert.Empty(menu.friendsObjects);
        Assert.Equal("", host.Run(() => menu.filterInputField!.Text));
        Assert.False(host.Run(() => menu.friendsMenu!.ActiveSelf));
        Assert.False(host.Run(() => menu.confirmDialog!.ActiveSelf));
    }

    [Fact]
    public void The_back_key_closes_the_question_first_and_then_the_list()
    {
        // The list is opened before the question, so Escape undoes them in reverse: the first
        // press closes the question and leaves the list, the second closes the list and drops its
        // rows.
        host.Run(menu.ShowLoading);
        host.Run(() => menu.addPlayFabFriends(["a"], ["Anna"]));
        host.Step();
        host.Tap(Child(0, FacebookFriendsMenu.DeleteButtonChild));
        host.Step();

        host.PressKey(Key.Escape);
        Assert.False(host.Run(() => menu.confirmDialog!.ActiveSelf));
        Assert.True(host.Run(() => menu.friendsMenu!.ActiveSelf));

        host.PressKey(Key.Escape);
        Assert.False(host.Run(() => menu.friendsMenu!.ActiveSelf));
        Assert.Empty(menu.friendsObjects);
    }

    [Fact]
    public void Outside_a_private_room_the_challenge_control_is_greyed_and_the_hint_says_why()
    {
        host.Run(() => menu.addPlayFabFriends(["a"], ["Anna"]));

        Assert.False(host.Run(() => Child(0, FacebookFriendsMenu.InviteButtonChild).GetComponent<Button>()!.Interactable));
        Assert.True(host.Run(() => menu.challengeHint!.ActiveInHierarchy));
        // Calling the method directly goes past the greyed button. The list must stay open, so the
        // rule holds in the method as well as in the control.
        host.Run(() => menu.ChallengeFriend("a"));
        Assert.True(host.Run(() => menu.friendsMenu!.ActiveSelf));
    }

    [Fact]
    public void An_empty_list_says_so_and_the_screen_shows_its_ring_while_loading()
    {
        // ShowLoading turns the ring on, and the arrival of a result turns it off even when the
        // result holds no friends. ActiveInHierarchy is read because a hidden parent would also
        // keep the ring or the text from being seen.
        host.Run(menu.ShowLoading);
        Assert.True(host.Run(() => menu.loadingIndicator!.ActiveInHierarchy));

        host.Run(() => menu.addPlayFabFriends([], []));

        Assert.False(host.Run(() => menu.loadingIndicator!.ActiveInHierarchy));
        Assert.True(host.Run(() => menu.emptyText!.GameObject.ActiveInHierarchy));
        Assert.Equal(FacebookFriendsMenu.NoFriendsText, host.Run(() => menu.emptyText!.Content));
    }

    private string NameOf(int row) => host.Run(() => Child(row, FacebookFriendsMenu.FriendNameChild).GetComponent<Text>()!.Content);

    private (string, Color) Status(int row) => host.Run(() =>
    {
        var script = menu.friendsObjects[row].GetComponent<PlayFabFriendScript>()!;
        return (script.statusIndicatorText!.Content, script.statusIndicator!.Color);
    });

    /// <summary>
    /// Also called from inside another host.Run, as in NameOf, so nested runs have to work.
    /// </summary>
    private GameObject Child(int row, string name) => host.Run(() => menu.friendsObjects[row].Find(name)!);
}
