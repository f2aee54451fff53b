/*
 * Builds the object tree for one seat's avatar panel and returns the handles the match wiring
 * needs. Build puts the ring, picture, markers, crown and badge under a "Main" node, and hangs the
 * name and chat bubble on the root beside it. Pieces that depend on the match state start hidden,
 * and their references go to PlayerAvatarController and the returned record. ChatBubbleArt makes
 * the bubble, whose "Text" and "Emoji" children Build then looks up by name, so those names must
 * agree in both methods.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Match;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Game;

/// <summary>
/// The avatar panel of one display position, beside that position's dice: picture, countdown ring, name, crown,
/// place badge, departure marker and chat bubble. Names sit above the panels of the top row and below the bottom row's.
/// </summary>
public static class AvatarPanelBuilder
{
    public const float AvatarSize = 150f;
    /// <summary>
    /// Also the size of the root and "Main" nodes. The rim is 150 + 12 = 162 wide, so 17 units a
    /// side remain outside it for a ring of thickness 14.
    /// </summary>
    public const float RingSize = 196f;

    /// <summary>Where each display position's picture is centred: beside its corner's dice, outside the board.</summary>
    public static readonly Vector2[] Centres = [new(320f, 1600f), new(320f, 320f), new(760f, 320f), new(760f, 1600f)];

    /// <summary>
    /// The position indexes Centres, so it must be 0 to 3; another value throws. The matchHolder is
    /// only stored on the countdown, as its GUIController.
    /// </summary>
    public static AvatarPanel Build(GameObject parent, int position, GameObject matchHolder)
    {
        // Y grows downwards, so positions 1 and 2, centred at y 320, form the top row. The flag
        // mirrors the name and the bubble.
        var top = position is 1 or 2;
        var root = Node(parent, $"Player{position}", Centres[position], new Vector2(RingSize));
        var panel = root.AddComponent<PlayerAvatarController>();
        var main = Node(root, "Main", Vector2.Zero, new Vector2(RingSize));
        panel.MainObject = main;

        var track = Shape(main, "TimerTrack", Vector2.Zero, new Vector2(RingSize), GamePalette.TimerTrack, ShapeKind.Ring);
        track.RingThickness = 14f;
        var ring = Shape(main, "Timer", Vector2.Zero, new Vector2(RingSize), Color.White, ShapeKind.Ring);
        ring.RingThickness = 14f;
        ring.FillMethod = FillMethod.Radial;
        var timer = ring.GameObject.AddComponent<UpdatePlayerTimer>();
        timer.GUIController = matchHolder;
        // Position 0 is the local player's seat: GameSceneBuilder also hands panel 0 to the chat
        // picker as the player's own.
        timer.myTimer = position == 0;
        timer.audioSources = [GameSounds.TimerWarning];
        // Only the moving ring is hidden; the faint track beneath it stays visible. The controller
        // and the returned record hold this same object.
        ring.GameObject.SetActive(false);
        panel.Timer = ring.GameObject;

        Shape(main, "Rim", Vector2.Zero, new Vector2(AvatarSize + 12f), GamePalette.PanelRim, ShapeKind.Circle);
        panel.Avatar = Shape(main, "Avatar", Vector2.Zero, new Vector2(AvatarSize), GamePalette.AvatarPlaceholder, ShapeKind.Circle);

        var left = Node(main, "LeftRoom", Vector2.Zero, new Vector2(AvatarSize));
        Shape(left, "Dim", Vector2.Zero, new Vector2(AvatarSize), new Color(10, 10, 20, 190), ShapeKind.Circle);
        // Two bars turned 45 degrees either way make an X over the picture.
        foreach (var angle in new[] { 45f, -45f })
        {
            Shape(left, $"Cross{angle}", Vector2.Zero, new Vector2(96f, 18f), GamePalette.Leave, radius: 9f).GameObject.Rotation = angle;
        }
        Label(left, "Caption", new Vector2(0f, 52f), new Vector2(130f, 36f), "Left", 28f, Color.White, bold: true);
        left.SetActive(false);
        panel.leftRoomObject = left;
        panel.PlayerLeftRoomAudio = GameSounds.PlayerLeft;

        var away = Node(main, "Away", Vector2.Zero, new Vector2(AvatarSize));
        // Alpha 140 against 190 in the "LeftRoom" veil lets more of the picture show through for
        // an away player.
        Shape(away, "Dim", Vector2.Zero, new Vector2(AvatarSize), new Color(10, 10, 20, 140), ShapeKind.Circle);
        Shape(away, "Tag", Vector2.Zero, new Vector2(132f, 56f), new Color(255, 152, 0), radius: 28f);
        Label(away, "Caption", new Vector2(0f, 1f), new Vector2(124f, 48f), "AWAY", 36f, new Color(40, 32, 70), bold: true);
        away.SetActive(false);
        panel.awayObject = away;

        // 84 by 63 keeps the 4:3 shape of the 128 by 96 crown texture, so the picture isn't
        // stretched.
        var crown = Shape(main, "Crown", new Vector2(-58f, -72f), new Vector2(84f, 63f), Color.White, ShapeKind.Texture);
        crown.Texture = CrownPicture.Texture;
        crown.GameObject.Rotation = 24f;
        crown.GameObject.SetActive(false);
        panel.Crown = crown.GameObject;

        var badge = Shape(main, "Position", new Vector2(62f, 62f), new Vector2(64f), Color.White, ShapeKind.Texture);
        // The first badge is only a starting picture. The controller gets the whole set on the
        // next lines, and the list must hold at least one entry.
        badge.Texture = PlaceBadges.All[0];
        panel.Position = badge;
        panel.PositionSprites = PlaceBadges.All;
        panel.PositionNumber = Label(badge.GameObject, "Number", new Vector2(0f, 1f), new Vector2(50f, 50f), "", 36f, GamePalette.RowText, bold: true);
        badge.GameObject.SetActive(false);

        // Offsets run from the panel's centre to the label's centre. In the top row the 52-high
        // label ends at -148 + 26 = -122, 24 above the panel's edge at -98; in the bottom row it
        // starts at 110, 12 below the edge at 98.
        var nameAt = new Vector2(0f, top ? -148f : 136f);
        panel.Name = Label(root, "Name", nameAt, new Vector2(330f, 52f), "", 40f, Color.White, bold: true);
        panel.Name.AutoShrink = true;

        var bubble = ChatBubbleArt(root, top);
        var face = main.Find("Avatar")!;
        // The button sits on the picture itself, not on the root. No click handler is added here;
        // the button goes out in the record for that.
        var tap = face.AddComponent<Button>();
        tap.ClickSound = Kit.KitSounds.Tap;

        return new AvatarPanel(panel, ring.GameObject, bubble, bubble.Find("Text")!, bubble.Find("Emoji")!, tap);
    }

    /// <summary>A white speech bubble between the panel and the board, its tail pointing at the picture; hidden until a message shows.</summary>
    private static GameObject ChatBubbleArt(GameObject root, bool top)
    {
        var size = new Vector2(330f, 118f);
        // The bubble lies on the side opposite the name, towards the board. For the top row it
        // spans 176 - 59 = 117 to 235, clear of the ring's edge at 98.
        var bubble = Node(root, "ChatBubble", new Vector2(0f, top ? 176f : -176f), size);
        Shape(bubble, "Shadow", new Vector2(0f, 6f), size, new Color(0, 0, 0, 70), radius: 36f);
        // A 44-wide square turned 45 degrees reaches about 31 from its centre. Centred 2 units
        // inside the bubble's edge, it shows roughly 29 units of point, and the face covers the
        // rest.
        var tail = Shape(bubble, "Tail", new Vector2(0f, top ? -size.Y / 2f + 2f : size.Y / 2f - 2f), new Vector2(44f), Color.White, radius: 4f);
        tail.GameObject.Rotation = 45f;
        Shape(bubble, "Face", Vector2.Zero, size, Color.White, radius: 36f);
        var text = Label(bubble, "Text", Vector2.Zero, new Vector2(300f, 96f), "", 32f, GamePalette.RowText, bold: true);
        text.Wrap = true;
        // Shares its centre with the text, so the two would overlap if both showed; the bubble
        // starts with the text active and the emoji hidden.
        Shape(bubble, "Emoji", Vector2.Zero, new Vector2(108f), Color.White, ShapeKind.Texture).GameObject.SetActive(false);
        ChatBubbleClip.AddTo(bubble);
        bubble.SetActive(false);
        return bubble;
    }
}

/// <summary>What the match controller needs of one built avatar panel.</summary>
public sealed record AvatarPanel(PlayerAvatarController Panel, GameObject Timer, GameObject ChatBubble, GameObject ChatBubbleText, GameObject ChatBubbleImage, Button AvatarButton);
