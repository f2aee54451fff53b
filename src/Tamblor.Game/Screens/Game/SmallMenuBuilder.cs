/*
 * Builds the drop-down menu with its round button and connects it to two components on a shared
 * root: PlayFabAddFriend, which handles the clicks, and CheckIfPlayerIsFriend, which receives the
 * panel and its add button. The round button calls ToggleMenu, and the back key calls hideMenu.
 * The panel starts inactive and carries an Animator with one clip for showing and one for hiding,
 * the latter switching the panel off at its end.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Match;
using Tamblor.Game.Match.Chat;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Game;

/// <summary>The menu button of the top strip and the small menu it drops: add the opponent as a friend, leave the game.</summary>
public static class SmallMenuBuilder
{
    public const string RootName = "SmallMenu";
    /// <summary>
    /// Centred at x 214 with a width of 112, the button begins at 158, which leaves 12 after the
    /// leave button of the top bar.
    /// </summary>
    public static readonly Vector2 ButtonPosition = new(214f, 85f);

    private const float Width = 440f;

    public static PlayFabAddFriend Build(GameObject canvas, GameGUIController match)
    {
        var root = Node(canvas, RootName, Vector2.Zero, Vector2.Zero);
        var menu = root.AddComponent<PlayFabAddFriend>();
        var check = root.AddComponent<CheckIfPlayerIsFriend>();
        // The reference is read once, now, so match.addedFriendWindow has to be set before Build
        // is called.
        menu.addedFriendWindow = match.addedFriendWindow;

        var button = MenuButton(root);
        button.OnClick += menu.ToggleMenu;

        var panelTop = 170f;
        // Positions are centres, so half the size is added to put the left edge at 60 and the
        // upper edge at 170, where the top bar ends.
        var panel = Node(root, "Menu", new Vector2(60f + Width / 2f, panelTop + CheckIfPlayerIsFriend.FullHeight / 2f), new Vector2(Width, CheckIfPlayerIsFriend.FullHeight));
        var face = panel.AddComponent<Image>();
        face.Shape = ShapeKind.RoundedRectangle;
        face.CornerRadius = 36f;
        face.Color = new Color(12, 30, 60, 245);
        // The layout stacks the buttons, so they are created at zero. Two buttons of 110 and the
        // gap of 20 need 240, and the padding comes on top of that.
        var rows = panel.AddComponent<RowLayout>();
        rows.Axis = LayoutAxis.Vertical;
        rows.Spacing = 20f;
        rows.Padding = new Padding(0f, 30f, 0f, 30f);
        rows.ChildAlignment = LayoutAlignment.MiddleCenter;

        var add = PillButton(panel, "AddFriendButton", Vector2.Zero, new Vector2(Width - 60f, 110f), "Add friend", KitPalette.Success, fontSize: 40f);
        add.ClickSound = KitSounds.Tap;
        add.OnClick += menu.AddFriend;
        var leave = PillButton(panel, "LeaveGameButton", Vector2.Zero, new Vector2(Width - 60f, 110f), "Leave game", GamePalette.Leave, fontSize: 40f);
        leave.ClickSound = KitSounds.Tap;
        leave.OnClick += menu.LeaveGame;

        var animator = panel.AddComponent<Animator>();
        // The states are stored under the constants of PlayFabAddFriend, so both sides use the
        // same names. The alpha is full at 0.15, before the scale settles at 0.22, so the
        // overshoot is seen fully opaque.
        animator.AddState(PlayFabAddFriend.ShowAnimation, new AnimationClip(0.22f)
            .AddScaleKey(0f, 0.7f)
            .AddScaleKey(0.22f, 1f, Ease.OutBack)
            .AddAlphaKey(0f, 0f)
            .AddAlphaKey(0.15f, 1f));
        // The panel must stay active while it fades, so the event at 0.16, the clip's end,
        // deactivates it. Lengthening the clip means moving the event too.
        animator.AddState(PlayFabAddFriend.HideAnimation, new AnimationClip(0.16f)
            .AddScaleKey(0f, 1f)
            .AddScaleKey(0.16f, 0.8f, Ease.InQuad)
            .AddAlphaKey(0f, 1f)
            .AddAlphaKey(0.16f, 0f)
            .AddEvent(0.16f, "Hidden", node => node.SetActive(false)));
        panel.SetActive(false);
        BackKeyClose.Attach(panel, menu.hideMenu);

        // Set before Build returns, so the menu knows its panel before the first click.
        menu.menuObject = panel;
        check.AddFriendButton = add.GameObject;
        check.mainObject = panel;
        return menu;
    }

    /// <summary>
    /// Creates the look and the Button component but no click handler, which the caller adds.
    /// </summary>
    private static Button MenuButton(GameObject root)
    {
        var node = Node(root, "MenuButton", ButtonPosition, new Vector2(112f));
        Shape(node, "Shadow", new Vector2(0f, 7f), node.Size, Darker(GamePalette.Steel, 0.6f), ShapeKind.Circle);
        Shape(node, "Face", Vector2.Zero, node.Size, GamePalette.Steel, ShapeKind.Circle);
        // Three bars at y -18, 0 and 18 form the menu symbol; adding 1 to i names them Bar0 to
        // Bar2.
        for (var i = -1; i <= 1; i++)
        {
            Shape(node, "Bar" + (i + 1), new Vector2(0f, i * 18f), new Vector2(50f, 10f), KitPalette.White, radius: 5f);
        }
        var button = node.AddComponent<Button>();
        button.ClickSound = KitSounds.Tap;
        return button;
    }
}
