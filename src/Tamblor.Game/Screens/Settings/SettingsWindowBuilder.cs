/*
 * Builds the settings window as a column of rows, each with a badge, two texts and a switch, and
 * gives the switches to a SettingsWindowController on the root. Build calls Row once for each
 * entry of the Rows table and then assigns the returned objects by index, so the table's order
 * decides which setting a switch controls. The stored settings are not read here: SwitchArt hands
 * over each switch turned on.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Settings;

/// <summary>
/// The settings window: a dimmed backdrop and a card with the seven switches, closed by its cross or the back key.
/// It is built hidden; showing its root opens it.
/// </summary>
public static class SettingsWindowBuilder
{
    public const string RootName = "SettingsWindow";
    private const float RowHeight = 150f;
    private const float CardHeight = 1460f;

    /// <summary>
    /// The order must match the assignments at the end of Build. Swapping two entries here alone
    /// would put one setting's text beside another setting's switch.
    /// </summary>
    private static readonly (string Label, string Hint, Color Accent)[] Rows =
    [
        ("Sounds", "Game sounds and effects", new(255, 152, 0)),
        ("Vibrations", "Shake the dice when it is your turn", new(233, 30, 99)),
        ("Notifications", "Tell me when a free spin is ready", new(0, 157, 255)),
        ("Friend requests", "Show requests from opponents", new(71, 196, 49)),
        ("Private room invitations", "Show invitations from friends", new(156, 39, 176)),
        ("Voice chat speaker", "Hear the other players", new(0, 150, 136)),
        ("Microphone", "Let the other players hear you", new(250, 62, 58)),
    ];

    /// <summary>With <paramref name="rewardsPanel"/>, the window has a control that opens the referral rewards over it.</summary>
    public static SettingsWindowController Build(GameObject parent, GameObject? rewardsPanel = null)
    {
        var (root, card) = MenuDialog.Build(parent, RootName, "Settings", CardHeight);

        var switches = new GameObject[Rows.Length];
        // This is the centre of the first row, at -730 + 230 = -500. The seventh is at 400 and
        // ends at 475, which leaves room for the rewards button from 520 to 620 and the footer at
        // 670.
        var top = -CardHeight / 2f + 230f;
        for (var i = 0; i < Rows.Length; i++)
        {
            switches[i] = Row(card, i, new Vector2(0f, top + i * RowHeight));
        }
        // Without a panel there is no button, and its space above the footer stays empty. With
        // one, a click only activates the panel and leaves this window open.
        if (rewardsPanel is not null)
        {
            var rewards = KitButtons.Pill(card, "RewardsButton", new Vector2(0f, CardHeight / 2f - 160f), new Vector2(520f, 100f), "Referral rewards", KitPalette.Link, 40f);
            rewards.OnClick += () => rewardsPanel.SetActive(true);
        }
        Label(card, "Footer", new Vector2(0f, CardHeight / 2f - 60f), new Vector2(800f, 44f), "Changes are saved on this device", 30f, KitPalette.MutedText);

        var controller = root.AddComponent<SettingsWindowController>();
        controller.Sounds = switches[0];
        controller.Vibrations = switches[1];
        controller.Notifications = switches[2];
        controller.FriendsRequests = switches[3];
        controller.PrivateRoomRequests = switches[4];
        controller.ChatSpeaker = switches[5];
        controller.Microphone = switches[6];
        return controller;
    }

    private static GameObject Row(GameObject card, int index, Vector2 position)
    {
        var (label, hint, accent) = Rows[index];
        var row = Node(card, $"Row{index}", position, new Vector2(820f, RowHeight));
        // The line lies on a row's upper edge, so leaving out the first row gives six lines
        // between seven rows and none above them.
        if (index > 0)
        {
            Shape(row, "Rule", new Vector2(0f, -RowHeight / 2f), new Vector2(820f, 2f), new Color(226, 222, 240), ShapeKind.Rectangle);
        }
        var badge = Shape(row, "Badge", new Vector2(-360f, 0f), new Vector2(76f), accent, radius: 22f);
        Shape(badge.GameObject, "Dot", Vector2.Zero, new Vector2(30f), new Color(255, 255, 255, 220), ShapeKind.Circle);
        Label(row, "Label", new Vector2(-15f, -20f), new Vector2(560f, 54f), label, 42f, KitPalette.PanelText, bold: true, align: TextAlign.Left);
        Label(row, "Hint", new Vector2(-15f, 30f), new Vector2(560f, 38f), hint, 28f, KitPalette.MutedText, align: TextAlign.Left);
        // Returns the node that carries the Toggle, not the row around it, because the
        // controller's fields are set to these nodes.
        return SwitchArt.Build(row, "Switch", new Vector2(330f, 0f)).GameObject;
    }
}
