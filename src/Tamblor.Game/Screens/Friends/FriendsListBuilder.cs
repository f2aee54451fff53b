/*
 * Assembles the window in one pass and returns the menu component that drives it. Build first
 * makes the dialog, the two panels and the confirm question, then adds BlockedPlayersList and
 * FacebookFriendsMenu to a separate inactive holder and hands them the controls as fields. The
 * friends and blocked panels share one card, with the tabs above switching between them. The
 * holder is activated last, so every field has to be assigned before that point.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Constants;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Shell;
using Tamblor.Game.Social;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Friends;

/// <summary>
/// The friends list window of the menu: the Friends and Blocked tabs, the filter, the scrolling rows with their
/// loading and empty states, and the question before a friend is removed. Built hidden; the close control and
/// the back key close it.
/// </summary>
public static class FriendsListBuilder
{
    public const string RootName = "FriendsMenu";
    public const string FriendsTabName = "FriendsTab";
    public const string BlockedTabName = "BlockedTab";
    public const string ConfirmDialogName = "RemoveFriendDialog";
    private const float CardHeight = 1780f;
    private static readonly Color IdleTab = new(150, 140, 190);

    public static FacebookFriendsMenu Build(GameObject parent)
    {
        // The close callback needs the menu, which does not exist yet, so it captures this
        // variable. It is assigned further down, and closing before then would throw.
        FacebookFriendsMenu? built = null;
        var (root, card) = MenuDialog.Build(parent, RootName, "Friends", CardHeight, () => built!.hideFriends());
        // The card's upper edge, -890 from its centre with y pointing down. Vertical places in
        // both panels count from here, so top + 300 is 300 below the edge.
        var top = -CardHeight / 2f;
        // Outside the hidden window, so the screen is registered while closed; wired while inactive, since Awake
        // binds the controls.
        var holder = Node(parent, "FriendsControllers", Vector2.Zero, Vector2.Zero);
        holder.SetActive(false);

        var friendsPanel = Node(card, "FriendsPanel", Vector2.Zero, card.Size);
        var filter = Field(friendsPanel, "FilterInputField", new Vector2(0f, top + 300f), 820f, "", "Search friends");
        filter.CharacterLimit = 40;
        var friends = ListFrame(friendsPanel, "FriendsList", top + 380f, 1300f);
        var hint = Label(friendsPanel, "ChallengeHint", new Vector2(0f, top + 1720f), new Vector2(820f, 44f), "Create a private room to challenge your friends.", 30f, KitPalette.MutedText, bold: true);
        hint.GameObject.SetActive(false);
        // Shares the hint's place under the list, so the two would overlap if shown together.
        var watchNote = Label(friendsPanel, "WatchNote", new Vector2(0f, top + 1720f), new Vector2(820f, 44f), "", 30f, KitPalette.Error, bold: true);
        watchNote.AutoShrink = true;
        watchNote.GameObject.SetActive(false);

        var blockedPanel = Node(card, "BlockedPanel", Vector2.Zero, card.Size);
        Label(blockedPanel, "Hint", new Vector2(0f, top + 290f), new Vector2(820f, 44f), "Blocked players cannot invite you, add you or chat with you.", 30f, KitPalette.MutedText);
        var blocked = ListFrame(blockedPanel, "BlockedList", top + 340f, 1320f);
        var message = Label(blockedPanel, "Message", new Vector2(0f, top + 1710f), new Vector2(820f, 44f), "", 30f, KitPalette.Error, bold: true);
        message.GameObject.SetActive(false);
        blockedPanel.SetActive(false);

        // Parented to the window's root and not to its card or panels, so it hides with the window
        // but does not depend on the open tab.
        var confirm = ConfirmDialog(root);

        var list = holder.AddComponent<BlockedPlayersList>();
        list.panel = blockedPanel;
        list.list = blocked.Content;
        // The template hangs on the panel, outside the scrolling content, so it is not itself one
        // of the list's rows. The friend templates below do the same.
        list.rowTemplate = FriendRowsBuilder.Blocked(blockedPanel);
        list.loadingIndicator = blocked.Loading;
        list.emptyText = blocked.Empty;
        list.messageText = message;
        list.friendsPanel = friendsPanel;
        var friendsTab = Tab(card, FriendsTabName, new Vector2(-210f, top + 195f), "Friends");
        var blockedTab = Tab(card, BlockedTabName, new Vector2(210f, top + 195f), "Blocked");
        // The tab's colour is on the pill's "Face" child, so this depends on PillButton using that
        // name.
        list.friendsTab = friendsTab.GameObject.Find("Face")!.GetComponent<Image>();
        list.blockedTab = blockedTab.GameObject.Find("Face")!.GetComponent<Image>();
        list.selectedTabColor = KitPalette.Link;
        list.idleTabColor = IdleTab;

        var menu = holder.AddComponent<FacebookFriendsMenu>();
        // From here on the dialog's close callback has a menu to call.
        built = menu;
        menu.friendsMenu = root;
        menu.list = friends.Content;
        menu.playFabFriendTemplate = FriendRowsBuilder.Friend(friendsPanel);
        menu.fbFriendTemplate = FriendRowsBuilder.Invite(friendsPanel, StaticStrings.rewardCoinsForFriendInvite);
        menu.inviteSectionTemplate = FriendRowsBuilder.InviteHeading(friendsPanel);
        menu.filterInputField = filter;
        menu.loadingIndicator = friends.Loading;
        menu.emptyText = friends.Empty;
        menu.confirmDialog = confirm.Root;
        menu.confirmDialogText = confirm.Text;
        menu.confirmDialogButton = confirm.Button;
        menu.blockedList = list;
        menu.challengeHint = hint.GameObject;
        menu.watchNote = watchNote;
        friendsTab.OnClick += () =>
        {
            // A tap on the tab that is already open does nothing. Otherwise the blocked list is
            // hidden before the filter is applied.
            if (!friendsPanel.ActiveSelf)
            {
                list.Hide();
                menu.FilterFriends();
            }
        };
        blockedTab.OnClick += list.Show;
        // Starts on the Friends tab. This comes after the list's panels, tabs and colours are set
        // and before the holder wakes the components.
        list.Hide();
        holder.SetActive(true);
        return menu;
    }

    private static Button Tab(GameObject card, string name, Vector2 position, string label)
    {
        var tab = PillButton(card, name, position, new Vector2(400f, 90f), label, IdleTab, fontSize: 38f);
        tab.ClickSound = KitSounds.Tap;
        return tab;
    }

    /// <summary>
    /// Takes the frame's upper edge, while shapes are placed by their centre, hence the added half
    /// height. The friends list starts at -510 and is 1300 high, so its centre is 140 and it ends
    /// at 790, clear of the note below, which begins at 808.
    /// </summary>
    private static (GameObject Content, GameObject Loading, Text Empty) ListFrame(GameObject panel, string name, float top, float height)
    {
        var frame = Shape(panel, name, new Vector2(0f, top + height / 2f), new Vector2(860f, height), KitPalette.Field, radius: 32f);
        // Slightly smaller than the frame, leaving 5 at each side and 8 above and below, so rows
        // do not scroll over the rounded border.
        var (_, content) = ScrollRows.Build(frame.GameObject, new Vector2(850f, height - 16f), 14f, new Padding(0f, 12f, 0f, 12f));
        var loading = KitArt.ProgressRing(frame.GameObject, new Vector2(0f, -height / 2f + 200f), 120f);
        loading.SetActive(false);
        // Sits where the progress ring is, 200 below the frame's upper edge. Both start hidden,
        // and showing one calls for hiding the other.
        var empty = Label(frame.GameObject, "EmptyText", new Vector2(0f, -height / 2f + 200f), new Vector2(760f, 140f), "", 38f, KitPalette.MutedText, bold: true);
        empty.Wrap = true;
        empty.GameObject.SetActive(false);
        return (content, loading, empty);
    }

    /// <summary>
    /// Cancel is wired here because it only hides the question. The Remove button is returned
    /// without a handler, together with the text, since both depend on the friend chosen and are
    /// handed to the menu.
    /// </summary>
    private static (GameObject Root, Text Text, Button Button) ConfirmDialog(GameObject parent)
    {
        const float height = 640f;
        var (root, card) = MenuDialog.Build(parent, ConfirmDialogName, "Remove friend", height);
        var text = Label(card, "Text", new Vector2(0f, -40f), new Vector2(800f, 160f), "", 42f, KitPalette.PanelText, bold: true);
        text.Wrap = true;
        var remove = KitButtons.Pill(card, "ConfirmButton", new Vector2(-200f, 170f), new Vector2(360f, 110f), "Remove", KitPalette.Error, 42f);
        var cancel = KitButtons.Pill(card, "CancelButton", new Vector2(200f, 170f), new Vector2(360f, 110f), "Cancel", new Color(120, 112, 150), 42f);
        cancel.OnClick += () => root.SetActive(false);
        return (root, text, remove);
    }
}
