/*
 * Builds the own card as a tree of shapes and labels and wires it to an OwnCardController on the
 * dialog's root. Build places the parts by their distance from the card's top or bottom edge, and
 * Figure makes one tile and returns its empty value text for the controller to hold. The same call
 * also builds a statistics page under the same parent, and the Statistics button keeps that page's
 * controller in its click handler.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Profile;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Menu;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Profile;

/// <summary>The own card the menu picture opens: picture, name, four figures, Statistics and Edit profile. Built hidden.</summary>
public static class OwnCardBuilder
{
    public const string RootName = "OwnCard";
    private const float CardHeight = 1180f;

    public static OwnCardController Build(GameObject parent, GameObject editProfileWindow)
    {
        var (root, card) = MenuDialog.Build(parent, RootName, "Profile", CardHeight);
        // Positions count from the card's centre and y grows downwards, so the top edge is at -590
        // and the avatar frame's centre at -590 + 340 = -250.
        var top = -CardHeight / 2f;
        var frame = Shape(card, "AvatarFrame", new Vector2(0f, top + 340f), new Vector2(280f), KitPalette.Gold, ShapeKind.Circle);
        var avatar = Shape(frame.GameObject, "Avatar", Vector2.Zero, new Vector2(250f), new Color(90, 70, 160), ShapeKind.Circle);
        var name = Label(card, "Name", new Vector2(0f, top + 540f), new Vector2(800f, 80f), "", 60f, KitPalette.PanelText, bold: true);

        var controller = root.AddComponent<OwnCardController>();
        controller.avatar = avatar;
        controller.playername = name;
        controller.CurrentMoneyValue = Figure(card, "Coins", new Vector2(-210f, top + 700f), KitPalette.Guest);
        controller.GamesPlayedValue = Figure(card, "Games played", new Vector2(210f, top + 700f), KitPalette.Facebook);
        controller.GamesWonValue = Figure(card, "Games won", new Vector2(-210f, top + 880f), KitPalette.Email);
        controller.TotalEarningsValue = Figure(card, "Total earnings", new Vector2(210f, top + 880f), new Color(156, 39, 176));
        controller.editProfileWindow = editProfileWindow;
        controller.framePicture = RoundPicture.From;

        // Over the card, which stays open beneath it.
        var page = StatisticsPageBuilder.Build(parent);
        var statistics = KitButtons.Pill(card, "StatisticsButton", new Vector2(-212f, CardHeight / 2f - 120f), new Vector2(400f, 116f), "Statistics", ResultsChart.PlaceColours[0], 44f);
        // The id and the name are read at the click, not while building, so the page gets the
        // values of that moment. Without a PlayFabManager the id is empty, but
        // GameManager.Instance must exist by then.
        statistics.OnClick += () => page.Show(PlayFabManager.instance?.PlayFabId ?? "", GameManager.Instance.nameMy);
        var edit = KitButtons.Pill(card, "EditProfileButton", new Vector2(212f, CardHeight / 2f - 120f), new Vector2(400f, 116f), "Edit profile", KitPalette.Link, 44f);
        edit.OnClick += controller.EditProfile;
        return controller;
    }

    // A tile with a coloured strip, its caption and its value.
    private static Text Figure(GameObject card, string caption, Vector2 position, Color accent)
    {
        // The node is named after the caption without its spaces, so "Games played" becomes
        // "GamesPlayed" and changing a caption also renames its node.
        var tile = Node(card, caption.Replace(" ", "", StringComparison.Ordinal), position, new Vector2(400f, 150f));
        Shape(tile, "Face", Vector2.Zero, tile.Size, KitPalette.Field, radius: 30f);
        Shape(tile, "Accent", new Vector2(-186f, 0f), new Vector2(16f, 110f), accent, radius: 8f);
        Label(tile, "Caption", new Vector2(10f, -36f), new Vector2(340f, 44f), caption, 32f, KitPalette.MutedText, bold: true);
        return Label(tile, "Value", new Vector2(10f, 22f), new Vector2(340f, 70f), "", 54f, KitPalette.PanelText, bold: true);
    }
}
