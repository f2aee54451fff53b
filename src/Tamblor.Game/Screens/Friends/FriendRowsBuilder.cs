/*
 * Builds the inactive objects that serve as row templates, plus the heading between row groups.
 * Friend, Invite and Blocked each start from Row, which lays the shadow and face, and then add
 * their own labels and controls at fixed offsets from the row's centre, with y pointing down. Most
 * child names come from constants of FacebookFriendsMenu and BlockedPlayersList, so a rename
 * belongs there. The two friend rows share Picture, whose round look depends on RowSize and
 * RowFace.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Social;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Friends;

/// <summary>The row templates of the friends list: a friend who plays, a Facebook friend to invite, a blocked account.</summary>
public static class FriendRowsBuilder
{
    public static readonly Vector2 RowSize = new(820f, 150f);
    /// <summary>
    /// Also colours the ring that masks the picture's corners in Picture, so a row face drawn in
    /// another colour would make that ring visible.
    /// </summary>
    public static readonly Color RowFace = new(255, 255, 255);
    public static readonly Color PicturePlaceholder = new(150, 130, 210);

    /// <summary>Picture, name, status dot and word, the challenge and the remove controls.</summary>
    public static GameObject Friend(GameObject parent)
    {
        var row = Row(parent, "FriendTemplate");
        Picture(row);
        // The columns are packed tightly: the picture frame ends at -269, this label spans -240 to
        // 50, the pill 60 to 280 and the remove control 303 to 387, inside a half width of 410.
        Label(row, FacebookFriendsMenu.FriendNameChild, new Vector2(-95f, -26f), new Vector2(290f, 56f), "", 42f, KitPalette.PanelText, bold: true, align: TextAlign.Left);
        var dot = Shape(row, "StatusIndicator", new Vector2(-226f, 30f), new Vector2(24f), PlayFabFriendScript.OfflineColor, ShapeKind.Circle);
        var word = Label(row, "StatusText", new Vector2(-78f, 30f), new Vector2(260f, 44f), PlayFabFriendScript.OfflineText, 32f, PlayFabFriendScript.OfflineColor, bold: true, align: TextAlign.Left);
        // Row has already made the row inactive, so both indicator fields are filled before the
        // script can be enabled.
        var script = row.AddComponent<PlayFabFriendScript>();
        script.statusIndicator = dot;
        script.statusIndicatorText = word;
        KitButtons.Pill(row, FacebookFriendsMenu.InviteButtonChild, new Vector2(170f, -4f), new Vector2(220f, 92f), "Challenge", KitPalette.Email, 34f);
        // Takes exactly the place of the Challenge pill, so only one of the two can be shown at a
        // time.
        var watch = KitButtons.Pill(row, FacebookFriendsMenu.WatchButtonChild, new Vector2(170f, -4f), new Vector2(220f, 92f), "Watch", PlayFabFriendScript.InMatchColor, 36f);
        KitArt.BusyRing(watch);
        // Hidden after the busy ring is added, which leaves Challenge as the template's starting
        // control.
        watch.GameObject.SetActive(false);
        RemoveButton(row);
        return row;
    }

    /// <summary>Picture, name and the invite control with its reward.</summary>
    public static GameObject Invite(GameObject parent, int reward)
    {
        var row = Row(parent, "FacebookFriendTemplate");
        Picture(row);
        Label(row, FacebookFriendsMenu.FriendNameChild, new Vector2(-95f, -26f), new Vector2(330f, 56f), "", 42f, KitPalette.PanelText, bold: true, align: TextAlign.Left);
        Label(row, "NotPlaying", new Vector2(-95f, 30f), new Vector2(330f, 44f), "Not playing yet", 30f, KitPalette.MutedText, align: TextAlign.Left);
        row.AddComponent<PlayFabFriendScript>();
        var invite = KitButtons.Pill(row, FacebookFriendsMenu.InviteButtonChild, new Vector2(250f, -4f), new Vector2(280f, 92f), "", KitPalette.Facebook, 34f);
        // Relies on the pill naming its text child "Label"; under another name the lookup gives
        // null and the next line throws.
        var label = invite.GameObject.Find("Label")!;
        label.LocalPosition = new Vector2(-50f, 0f);
        // Narrowed and moved left to make room in the 280 wide pill: the text spans -120 to 20,
        // and the coin and reward follow to its right.
        label.Size = new Vector2(140f, label.Size.Y);
        label.GetComponent<Text>()!.Content = FacebookFriendsMenu.InviteLabel;
        KitArt.Coin(invite.GameObject, new Vector2(46f, 0f), 40f);
        Label(invite.GameObject, "Reward", new Vector2(98f, 0f), new Vector2(70f, 50f), "+" + reward, 30f, KitPalette.Gold, bold: true);
        return row;
    }

    /// <summary>The heading above the Facebook friends to invite.</summary>
    public static GameObject InviteHeading(GameObject parent)
    {
        // A plain node without Row's shadow and face, as wide as a row so that its left-aligned
        // text lines up with the rows below.
        var heading = Node(parent, "InviteSectionTemplate", Vector2.Zero, new Vector2(RowSize.X, 80f));
        Label(heading, "Heading", new Vector2(0f, 8f), new Vector2(RowSize.X - 20f, 60f), "Invite Facebook friends", 36f, KitPalette.Facebook, bold: true, align: TextAlign.Left);
        heading.SetActive(false);
        return heading;
    }

    /// <summary>A blocked account's name and the control that lifts the block.</summary>
    public static GameObject Blocked(GameObject parent)
    {
        var row = Row(parent, "BlockedTemplate");
        var mark = Shape(row, "Mark", new Vector2(-340f, 0f), new Vector2(96f), new Color(120, 112, 150), ShapeKind.Circle);
        var bar = Shape(mark.GameObject, "Bar", Vector2.Zero, new Vector2(60f, 12f), KitPalette.White, radius: 6f);
        // Tilts the bar across the disc to make a "no entry" style mark.
        bar.GameObject.Rotation = -45f;
        Label(row, BlockedPlayersList.NameChild, new Vector2(-60f, 0f), new Vector2(400f, 60f), "", 40f, KitPalette.PanelText, bold: true, align: TextAlign.Left);
        KitButtons.Pill(row, BlockedPlayersList.UnblockButtonChild, new Vector2(270f, -4f), new Vector2(220f, 92f), "Unblock", KitPalette.Guest, 36f);
        return row;
    }

    private static GameObject Row(GameObject parent, string name)
    {
        var row = Node(parent, name, Vector2.Zero, RowSize);
        Shape(row, "Shadow", new Vector2(0f, 6f), RowSize, new Color(60, 40, 120, 40), radius: 30f);
        Shape(row, "Face", Vector2.Zero, RowSize, RowFace, radius: 30f);
        // Callers add their children to an inactive row and hand it on inactive, so a template is
        // not seen until something activates it.
        row.SetActive(false);
        return row;
    }

    // A square picture under a ring of the row's colour reads as a round one.
    private static void Picture(GameObject row)
    {
        const float size = 104f;
        var position = new Vector2(-325f, 0f);
        Shape(row, "PicturePlaceholder", position, new Vector2(size), PicturePlaceholder, ShapeKind.Circle);
        var avatar = Node(row, FacebookFriendsMenu.AvatarChild, position, new Vector2(size));
        Shape(avatar, "FriendAvatar", Vector2.Zero, new Vector2(size), PicturePlaceholder, ShapeKind.Circle);
        // As wide as the row is high: the picture's corners lie about 73.5 from its centre (52
        // times the root of 2), just inside this ring's outer radius of 75.
        var mask = Shape(avatar, "Mask", Vector2.Zero, new Vector2(RowSize.Y), RowFace, ShapeKind.Ring);
        // (150 - 104) / 2 + 1 = 24, which leaves an opening of 102, so the ring overlaps the 104
        // wide picture by one unit all round and no gap shows.
        mask.RingThickness = (RowSize.Y - size) / 2f + 1f;
        // Hides picture and mask together, so the placeholder disc beneath shows until the avatar
        // node is activated.
        avatar.SetActive(false);
        // Added to the row and not to the avatar, so the gold frame stays whether or not the
        // avatar is shown. It covers the seam where mask and picture meet.
        var frame = Shape(row, "Frame", position, new Vector2(size + 8f), KitPalette.Gold, ShapeKind.Ring);
        frame.RingThickness = 6f;
    }

    private static void RemoveButton(GameObject row)
    {
        var node = Node(row, FacebookFriendsMenu.DeleteButtonChild, new Vector2(345f, -4f), new Vector2(84f));
        Shape(node, "Edge", new Vector2(0f, 6f), node.Size, Darker(KitPalette.Error, 0.65f), ShapeKind.Circle);
        // The face takes the pointer for the Button, which sits on the parent node.
        Shape(node, "Face", Vector2.Zero, node.Size, KitPalette.Error, ShapeKind.Circle).RaycastTarget = true;
        Shape(node, "Bar1", Vector2.Zero, new Vector2(44f, 10f), KitPalette.White, radius: 5f).GameObject.Rotation = 45f;
        Shape(node, "Bar2", Vector2.Zero, new Vector2(44f, 10f), KitPalette.White, radius: 5f).GameObject.Rotation = -45f;
        node.AddComponent<Button>().ClickSound = KitSounds.Tap;
    }
}
