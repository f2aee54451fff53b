/*
 * Builds one hidden root that holds two alternative cards, one for text and one for a picture,
 * over a single dimmed backdrop. The text card comes from the common dialog builder; the picture
 * card is laid out here in the same style and starts hidden inside the root. Each control the
 * sheet works with is stored in a field of the ShareSheet component, which must therefore exist
 * before the cards are filled. Several ways of closing, the back key among them, are wired here to
 * that component's Close method.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Kit;

/// <summary>
/// The share sheet every screen that shares puts on top: for a text the title, the text in a framed box, Copy,
/// Open link and Close; for a picture the picture beside its text, the folder it is saved to, Copy picture, Copy
/// text, Save picture, Open folder and Close; and a feedback line. Built hidden; the back key closes it.
/// </summary>
public static class ShareSheetBuilder
{
    public const string RootName = "ShareSheet";
    /// <summary>
    /// Both the height given to the dialog and the base of the text card's vertical offsets; the
    /// offsets themselves are fixed, so a new height calls for a new layout.
    /// </summary>
    private const float CardHeight = 1180f;
    private const float PictureCardHeight = 1720f;

    public static ShareSheet Build(GameObject parent)
    {
        var (root, card, close) = Dialog(parent, RootName, "Share", CardHeight);
        root.SetActive(false);
        close.ClickSound = KitSounds.Tap;
        var sheet = root.AddComponent<ShareSheet>();
        sheet.textCard = card;
        // The title is made inside the dialog's header, hence the deep search by name. Renaming
        // that node in Widgets.Dialog would make this line throw.
        sheet.titleText = card.FindDeep("Title")!.GetComponent<Text>();

        // Positions count from the card's centre with y downwards, so the upper edge is at -590
        // and each "top + n" below reads as n units down from it.
        var top = -CardHeight / 2f;
        Label(card, "Caption", new Vector2(0f, top + 200f), new Vector2(800f, 44f), "Send this to your friends", 32f, KitPalette.MutedText, bold: true, align: TextAlign.Left);
        var box = Shape(card, "TextBox", new Vector2(0f, top + 480f), new Vector2(820f, 480f), KitPalette.Field, radius: 28f);
        var body = Label(box.GameObject, "Text", Vector2.Zero, new Vector2(760f, 430f), "", 40f, KitPalette.FieldText, align: TextAlign.Left);
        body.Wrap = true;
        body.VerticalAlign = VerticalAlign.Top;
        sheet.bodyText = body;

        var feedback = Label(card, "Feedback", new Vector2(0f, top + 770f), new Vector2(800f, 50f), "", 36f, KitPalette.Success, bold: true);
        sheet.feedbackText = feedback;

        // Two pills of 390 at -205 and 205 cover -400 to -10 and 10 to 400, which leaves a gap of
        // 20 between them.
        sheet.copyButton = KitButtons.Pill(card, "CopyButton", new Vector2(-205f, top + 880f), new Vector2(390f, 110f), "Copy", KitPalette.Email, 44f);
        sheet.openLinkButton = KitButtons.Pill(card, "OpenLinkButton", new Vector2(205f, top + 880f), new Vector2(390f, 110f), "Open link", KitPalette.Link, 44f);
        var closePill = KitButtons.Pill(card, "CloseButton", new Vector2(0f, top + 1040f), new Vector2(500f, 100f), "Close", new Color(120, 112, 150), 40f);
        // Only handed to the sheet; no click handler is attached to this pill here, while the
        // corner cross gets its own on the next line.
        sheet.closeButton = closePill;
        close.OnClick += sheet.Close;
        PictureCard(root, sheet);
        root.AddComponent<EnableBackButton>().onBackButtonPressed += sheet.Close;
        root.AddComponent<DisableBackButton>();
        return sheet;
    }

    /// <summary>
    /// Adds the second card beside the dialog's own under the same root and fills the sheet's
    /// picture fields. It repeats the look of Widgets.Dialog by hand, so a change to the card style
    /// there has to be made here too.
    /// </summary>
    private static void PictureCard(GameObject root, ShareSheet sheet)
    {
        var card = Node(root, "PictureCard", Vector2.Zero, new Vector2(920f, PictureCardHeight));
        card.SetActive(false);
        sheet.pictureCard = card;
        var top = -PictureCardHeight / 2f;
        Shape(card, "Shadow", new Vector2(0, 14f), card.Size, new Color(0, 0, 0, 90), radius: 48f);
        Shape(card, "Face", Vector2.Zero, card.Size, KitPalette.Panel, radius: 48f);
        // Covers 90 to 140 below the upper edge, which squares off the header's rounded lower
        // corners; they begin at 140 - 48 = 92.
        Shape(card, "HeaderBase", new Vector2(0, top + 115f), new Vector2(920f, 50f), KitPalette.BackgroundTop, ShapeKind.Rectangle);
        var header = Shape(card, "Header", new Vector2(0, top + 70f), new Vector2(920f, 140f), KitPalette.BackgroundTop, radius: 48f);
        sheet.pictureTitleText = Label(header.GameObject, "Title", Vector2.Zero, new Vector2(700f, 90f), "Share", 56f, KitPalette.White, bold: true);
        var close = CloseButton(card, new Vector2(400f, top + 20f));
        close.ClickSound = KitSounds.Tap;
        sheet.pictureCloseButton = close;

        var frame = Shape(card, "PictureFrame", new Vector2(0f, top + 430f), new Vector2(320f, 553f), KitPalette.Field, radius: 24f);
        // Ten units smaller than the frame on every side, so the frame shows as an even border.
        var picture = Shape(frame.GameObject, "Picture", Vector2.Zero, new Vector2(300f, 533f), Color.White, ShapeKind.Texture);
        sheet.picture = picture;
        var box = Shape(card, "TextBox", new Vector2(0f, top + 820f), new Vector2(820f, 180f), KitPalette.Field, radius: 24f);
        var body = Label(box.GameObject, "Text", Vector2.Zero, new Vector2(780f, 150f), "", 32f, KitPalette.FieldText, align: TextAlign.Left);
        body.Wrap = true;
        sheet.pictureBodyText = body;

        sheet.folderField = Field(card, "Folder", new Vector2(0f, top + 1020f), 820f, "Save the picture to this folder", "A folder's full path");
        // Replaces the limit of 100 that Field sets, since a full folder path can be longer.
        sheet.folderField.CharacterLimit = 400;
        sheet.copyPictureButton = KitButtons.Pill(card, "CopyPictureButton", new Vector2(-205f, top + 1170f), new Vector2(390f, 110f), "Copy picture", KitPalette.Email, 42f);
        sheet.copyTextButton = KitButtons.Pill(card, "CopyTextButton", new Vector2(205f, top + 1170f), new Vector2(390f, 110f), "Copy text", KitPalette.Email, 42f);
        sheet.saveButton = KitButtons.Pill(card, "SaveButton", new Vector2(-205f, top + 1310f), new Vector2(390f, 110f), "Save picture", KitPalette.Link, 42f);
        sheet.openFolderButton = KitButtons.Pill(card, "OpenFolderButton", new Vector2(205f, top + 1310f), new Vector2(390f, 110f), "Open folder", KitPalette.Link, 42f);
        var feedback = Label(card, "Feedback", new Vector2(0f, top + 1440f), new Vector2(820f, 90f), "", 32f, KitPalette.Success, bold: true);
        // Wraps, unlike the text card's feedback line, and has a box 90 high to take more than one
        // line.
        feedback.Wrap = true;
        sheet.pictureFeedbackText = feedback;
        KitButtons.Pill(card, "CloseButton", new Vector2(0f, top + 1590f), new Vector2(500f, 100f), "Close", new Color(120, 112, 150), 40f).OnClick += sheet.Close;
    }
}
