/*
 * Builds the profile window and hands its parts to EditProfileController: the name field, an empty
 * picture grid, one hidden cell to serve as the pattern, and the menu's own name and avatar.
 * Pictures are not placed here, only the layout they will fall into.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Profile;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Menu;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Profile;

/// <summary>The profile window: the name field, the grid of pictures with their frames, and Save. Built hidden; showing it fills it.</summary>
public static class EditProfileWindowBuilder
{
    public const string RootName = "EditProfileWindow";
    public const int NameLimit = 24;
    private const float CardHeight = 1080f;
    private const float Cell = 140f;

    public static EditProfileController Build(GameObject parent, Text menuName, Image menuAvatar)
    {
        var (root, card) = MenuDialog.Build(parent, RootName, "Edit profile", CardHeight);
        // Positions count from the card's middle, so its top edge is -540 and the name field at
        // top + 300 lands at -240.
        var top = -CardHeight / 2f;
        var field = Field(card, "NameField", new Vector2(0f, top + 300f), 820f, "Your name", "Name shown to other players");
        field.CharacterLimit = NameLimit;

        Label(card, "PicturesCaption", new Vector2(0f, top + 440f), new Vector2(820f, 44f), "Choose your picture", 32f, KitPalette.MutedText, bold: true, align: TextAlign.Left);
        var panel = Shape(card, "PicturesPanel", new Vector2(0f, top + 670f), new Vector2(840f, 380f), KitPalette.BackgroundTop, radius: 36f);
        var grid = Node(panel.GameObject, "Grid", Vector2.Zero, new Vector2(800f, 340f));
        var layout = grid.AddComponent<GridLayout>();
        // Five cells of 140 with gaps of 20 take 780 of the 800 width, and two rows take 304 of
        // the 340 height. A third row would need 468 and run out of the panel.
        layout.Columns = 5;
        layout.CellSize = new Vector2(Cell);
        layout.Spacing = new Vector2(20f, 24f);
        layout.ChildAlignment = LayoutAlignment.MiddleCenter;

        var template = Node(card, "PictureTemplate", Vector2.Zero, new Vector2(Cell));
        // Three stacked discs make the frame: 140 across, then 124, which leaves a ring 8 wide,
        // then the picture at 118 with a dark rim of 3.
        Shape(template, "Frame", Vector2.Zero, new Vector2(Cell), EditProfileController.OtherFrame, ShapeKind.Circle);
        Shape(template, "Inner", Vector2.Zero, new Vector2(Cell - 16f), KitPalette.BackgroundTop, ShapeKind.Circle);
        Shape(template, "Picture", Vector2.Zero, new Vector2(Cell - 22f), KitPalette.White, ShapeKind.Texture);
        template.AddComponent<Button>().ClickSound = KitSounds.Tap;
        // Kept inactive and outside the grid, so the pattern is neither seen nor given a cell.
        template.SetActive(false);

        var save = KitButtons.Pill(card, "SaveButton", new Vector2(0f, CardHeight / 2f - 120f), new Vector2(480f, 116f), "Save", KitPalette.Email, 48f);
        var controller = root.AddComponent<EditProfileController>();
        controller.changeName = field;
        controller.gridView = grid;
        controller.pictureTemplate = template;
        // Passed as a function, so the controller gets round pictures without knowing how they are
        // cut; repeated calls for an unchanged texture return the kept copy.
        controller.framePicture = RoundPicture.From;
        controller.PlayerNameMain = menuName;
        controller.PlayerAvatarMain = menuAvatar;
        save.OnClick += controller.Save;
        return controller;
    }
}
