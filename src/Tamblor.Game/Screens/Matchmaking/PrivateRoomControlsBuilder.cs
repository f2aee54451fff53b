/*
 * Builds the private-room controls under the given root and hands the ones the screen uses later
 * to fields of ControlAvatars. Build adds the code panel with its hint bubble, an invite pill for
 * each seat, start and cancel, and finally the long-wait and can't-play panels. Each of these is
 * left inactive, so it appears only once other code activates it. Clicks go to methods of the
 * screen, except the invite's, which runs the callback passed in.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Lobby;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Matchmaking;

/// <summary>
/// The private room's part of the matchmaking screen: the code panel with its share button and hint bubble, an
/// invite button under each empty seat, start and cancel, and the long-wait and can't-play panels.
/// </summary>
public static class PrivateRoomControlsBuilder
{
    public const string HintText = "Share this code with your friends";
    public const string LongWaitText = "Still waiting... invite a friend or share your code";
    public const string CantPlayTitle = "Can't play now";
    public const string CantPlayText = "Everybody else has left the room.";

    private static readonly Color Share = new(0, 168, 132);
    private static readonly Color Invite = new(142, 36, 170);

    /// <summary>
    /// The index of a seat is also the index of its button in InviteToJoinButtons, so the order of
    /// seats decides which invite belongs to which seat.
    /// </summary>
    public static void Build(GameObject root, ControlAvatars screen, IReadOnlyList<GameObject> seats, float seatSize, Action? inviteFriend)
    {
        RoomCode(root, screen);
        for (var slot = 0; slot < seats.Count; slot++)
        {
            // Y grows downward from the seat's centre. For a seat of 200 the pill sits at 100 + 62
            // = 162 and, being 84 high, starts at 120, which leaves 20 below the seat.
            var invite = KitButtons.Pill(seats[slot], "Invite", new Vector2(0f, seatSize / 2f + 62f), new Vector2(250f, 84f), "+ Invite", Invite, 38f);
            if (inviteFriend is not null)
            {
                // Without a callback the pill is still built and registered, but a click on it
                // runs nothing from here.
                invite.OnClick += inviteFriend;
            }
            invite.GameObject.SetActive(false);
            screen.InviteToJoinButtons[slot] = invite.GameObject;
        }

        var start = KitButtons.Pill(root, "StartPrivate", new Vector2(300f, 1780f), new Vector2(420f, 130f), "Start", new Color(36, 178, 86), 54f);
        start.OnClick += screen.StartGamePrivate;
        start.GameObject.SetActive(false);
        screen.startButtonPrivate = start;

        var cancel = PillButton(root, "PrivateCancel", new Vector2(540f, 1780f), new Vector2(420f, 120f), "Cancel", KitPalette.Error);
        cancel.ClickSound = KitSounds.Tap;
        cancel.OnClick += screen.CancelWaitingForPlayer;
        screen.CancelButton = cancel.GameObject;
        cancel.GameObject.SetActive(false);
        // Start covers x from 90 to 510. At its built place of 540 cancel covers 330 to 750 and
        // would overlap it, so the row moves cancel to 780, covering 570 to 990, while start is
        // active.
        root.AddComponent<PrivateButtonsRow>().Bind(start.GameObject, cancel.GameObject);

        var wait = Shape(root, "LongWait", new Vector2(540f, 872f), new Vector2(940f, 68f), new Color(0, 0, 0, 120), radius: 34f);
        Label(wait.GameObject, "Text", Vector2.Zero, new Vector2(900f, 50f), LongWaitText, 32f, KitPalette.Gold, bold: true);
        wait.GameObject.SetActive(false);
        screen.longTimeMessage = wait.GameObject;

        screen.cantPlayNowOppo = CantPlayPanel(root);
    }

    /// <summary>The code a private room's creator shares, "Fetching..." until the room exists, with share beside it.</summary>
    private static void RoomCode(GameObject root, ControlAvatars screen)
    {
        // The radius is half the height, 56 of 112, which makes the ends fully round.
        var panel = Shape(root, "RoomCode", new Vector2(540f, 332f), new Vector2(720f, 112f), new Color(0, 0, 0, 110), radius: 56f);
        Label(panel.GameObject, "Caption", new Vector2(-255f, 0f), new Vector2(150f, 50f), "CODE", 32f, KitPalette.Gold, bold: true);
        // The caption covers x from -330 to -180, this label -175 to 155 and the share disc 252 to
        // 348, so there are only 5 units to spare on the left.
        screen.RoomIDText = Label(panel.GameObject, "Code", new Vector2(-10f, 0f), new Vector2(330f, 70f), ControlAvatars.FetchingRoomCode, 52f, KitPalette.White, bold: true);
        var share = Node(panel.GameObject, "Share", new Vector2(300f, 0f), new Vector2(96f));
        Shape(share, "Shadow", new Vector2(0f, 6f), share.Size, Darker(Share, 0.6f), ShapeKind.Circle);
        // The disc is made the raycast target, while the Button that answers the tap sits on its
        // parent node.
        Shape(share, "Face", Vector2.Zero, share.Size, Share, ShapeKind.Circle).RaycastTarget = true;
        ShareIcon(share, 52f);
        var button = share.AddComponent<Button>();
        button.ClickSound = KitSounds.Tap;
        button.OnClick += screen.ShareCode;
        screen.RoomIDObject = panel.GameObject;
        panel.GameObject.SetActive(false);

        var bubble = Node(root, "CodeHint", new Vector2(540f, 424f), new Vector2(620f, 58f));
        // The tip's centre lies 30 above the bubble's and the face's top edge 29 above it, so the
        // part that sticks out points up at the code panel and the rest merges into the same gold.
        var tip = Shape(bubble, "Tip", new Vector2(0f, -30f), new Vector2(30f), KitPalette.Gold, ShapeKind.Polygon);
        tip.Sides = 3;
        Shape(bubble, "Face", Vector2.Zero, bubble.Size, KitPalette.Gold, radius: 29f);
        Label(bubble, "Text", Vector2.Zero, new Vector2(590f, 42f), HintText, 30f, KitPalette.PanelText, bold: true);
        // Fades the bubble from opaque to clear, then deactivates it at the clip's end; without
        // that event it would stay active though invisible.
        bubble.AddComponent<Animator>().AddState(ControlAvatars.HideBubbleState, new AnimationClip(0.35f)
            .AddAlphaKey(0f, 1f)
            .AddAlphaKey(0.35f, 0f, Ease.InQuad)
            .AddEvent(0.35f, null, node => node.SetActive(false)));
        bubble.SetActive(false);
        screen.messageBubble = bubble;
    }

    /// <summary>Three linked dots, the usual share picture.</summary>
    private static void ShareIcon(GameObject parent, float size)
    {
        var dot = size * 0.3f;
        Vector2[] at = [new(size * 0.28f, -size * 0.3f), new(-size * 0.28f, 0f), new(size * 0.28f, size * 0.3f)];
        // Both links start at the left dot, at[1], and are added before the dots so that the dots
        // cover their ends.
        foreach (var end in new[] { at[0], at[2] })
        {
            var middle = (end + at[1]) / 2f;
            var length = Vector2.Distance(end, at[1]);
            var link = Shape(parent, "Link", middle, new Vector2(length, size * 0.09f), KitPalette.White, ShapeKind.Rectangle);
            // The angle is negated because Y grows downward while Rotation turns
            // counter-clockwise. For size 52 the upper link runs 29.12 right and 15.6 up, so Atan2
            // gives about -28.2 degrees and Rotation becomes 28.2.
            link.GameObject.Rotation = -MathF.Atan2(end.Y - at[1].Y, end.X - at[1].X) * 180f / MathF.PI;
        }
        for (var i = 0; i < at.Length; i++)
        {
            Shape(parent, $"Dot{i}", at[i], new Vector2(dot), KitPalette.White, ShapeKind.Circle);
        }
    }

    private static GameObject CantPlayPanel(GameObject root)
    {
        // The fixed centre suits a canvas of 1080 by 1920, while the size follows GameInstance; a
        // change of canvas size has to move the centre too.
        var panel = Node(root, "CantPlayNow", new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        panel.AddComponent<Image>().Color = KitPalette.Backdrop;
        var card = Node(panel, "Card", Vector2.Zero, new Vector2(820f, 340f));
        Shape(card, "Face", Vector2.Zero, card.Size, KitPalette.Panel, radius: 44f);
        Label(card, "Title", new Vector2(0f, -80f), new Vector2(740f, 80f), CantPlayTitle, 54f, KitPalette.Error, bold: true);
        Label(card, "Text", new Vector2(0f, 20f), new Vector2(740f, 60f), CantPlayText, 38f, KitPalette.PanelText);
        var ring = KitArt.ProgressRing(card, new Vector2(0f, 110f), 60f);
        // The ring is switched on by itself, so activating the panel is enough to show it.
        ring.SetActive(true);
        panel.SetActive(false);
        return panel;
    }
}
