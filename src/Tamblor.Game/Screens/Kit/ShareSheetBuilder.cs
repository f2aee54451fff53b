using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Kit;

/// <summary>
/// The share sheet every screen that shares puts on top: the title, the text in a framed box, Copy, Open link and
/// Close, and a feedback line. Built hidden; the back key closes it.
/// </summary>
public static class ShareSheetBuilder
{
    public const string RootName = "ShareSheet";
    private const float CardHeight = 1180f;

    public static ShareSheet Build(GameObject parent)
    {
        var (root, card, close) = Dialog(parent, RootName, "Share", CardHeight);
        root.SetActive(false);
        close.ClickSound = KitSounds.Tap;
        var sheet = root.AddComponent<ShareSheet>();
        sheet.titleText = card.FindDeep("Title")!.GetComponent<Text>();

        var top = -CardHeight / 2f;
        Label(card, "Caption", new Vector2(0f, top + 200f), new Vector2(800f, 44f), "Send this to your friends", 32f, KitPalette.MutedText, bold: true, align: TextAlign.Left);
        var box = Shape(card, "TextBox", new Vector2(0f, top + 480f), new Vector2(820f, 480f), KitPalette.Field, radius: 28f);
        var body = Label(box.GameObject, "Text", Vector2.Zero, new Vector2(760f, 430f), "", 40f, KitPalette.FieldText, align: TextAlign.Left);
        body.Wrap = true;
        body.VerticalAlign = VerticalAlign.Top;
        sheet.bodyText = body;

        var feedback = Label(card, "Feedback", new Vector2(0f, top + 770f), new Vector2(800f, 50f), "", 36f, KitPalette.Success, bold: true);
        sheet.feedbackText = feedback;

        sheet.copyButton = KitButtons.Pill(card, "CopyButton", new Vector2(-205f, top + 880f), new Vector2(390f, 110f), "Copy", KitPalette.Email, 44f);
        sheet.openLinkButton = KitButtons.Pill(card, "OpenLinkButton", new Vector2(205f, top + 880f), new Vector2(390f, 110f), "Open link", KitPalette.Link, 44f);
        var closePill = KitButtons.Pill(card, "CloseButton", new Vector2(0f, top + 1040f), new Vector2(500f, 100f), "Close", new Color(120, 112, 150), 40f);
        sheet.closeButton = closePill;
        close.OnClick += sheet.Close;
        root.AddComponent<EnableBackButton>().onBackButtonPressed += sheet.Close;
        root.AddComponent<DisableBackButton>();
        return sheet;
    }
}
