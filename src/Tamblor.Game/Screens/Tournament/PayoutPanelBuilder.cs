/*
 * Lays out the window where a player asks for a payout and wires it to a Payout controller. The
 * controller sits on the owner while the window is a separate hidden dialog, so its methods can be
 * called with the window closed. The notice label belongs to the caller and lies outside the
 * window. Pressing send calls submitData, and the status object built from the button and the line
 * below the fields reports on the request.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Menu;
using Tamblor.Game.Tournament;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Tournament;

/// <summary>The payout window: the wallet number, the amount, the balance it comes from, and send. Built hidden.</summary>
public static class PayoutPanelBuilder
{
    public const string RootName = "PayoutPanel";
    private const float CardHeight = 1240f;

    public static Payout Build(GameObject parent, GameObject owner, Text notice)
    {
        var controller = owner.AddComponent<Payout>();
        var (root, card) = MenuDialog.Build(parent, RootName, "Cash payout", CardHeight);
        controller.PayoutPanel = root;
        controller.notice = notice;
        var top = -CardHeight / 2f;

        TournamentArt.WalletIcon(card, new Vector2(-300f, top + 290f), 150f, TournamentArt.Payout);
        var intro = Label(card, "Intro", new Vector2(90f, top + 270f), new Vector2(560f, 130f),
            "Turn coins into cash in your Paytm wallet. One payout every 12 hours.", 34f, KitPalette.PanelText);
        intro.Wrap = true;
        var balance = Node(card, "Balance", new Vector2(90f, top + 370f), new Vector2(360f, 64f));
        Shape(balance, "Pill", Vector2.Zero, balance.Size, KitPalette.Field, radius: 32f);
        KitArt.Coin(balance, new Vector2(-140f, 0f), 48f);
        var balanceText = Label(balance, "Amount", new Vector2(30f, 0f), new Vector2(260f, 54f), "", 36f, KitPalette.CoinEdge, bold: true);
        // The label is left blank above because this component is handed it to fill with the coin
        // balance.
        balance.AddComponent<UpdateCoinsFrameValue>().text = balanceText;

        controller.number = Field(card, "Number", new Vector2(0f, top + 560f), 780f, "Paytm mobile number", "e.g. 98765 43210");
        controller.number.CharacterLimit = 32;
        // Caption and placeholder both spell out the range, so a changed limit has to be edited in
        // both. The input takes digits, up to six.
        controller.amount = Field(card, "Amount", new Vector2(0f, top + 760f), 780f, "Amount in coins (10 to 200)", "10 – 200", type: InputContentType.Digits);
        controller.amount.CharacterLimit = 6;

        var line = Label(card, "Status", new Vector2(0f, top + 890f), new Vector2(800f, 90f), "", 32f, TournamentStatus.Neutral, bold: true);
        line.Wrap = true;
        var send = TournamentArt.BusyPill(card, "Send", new Vector2(0f, top + 1040f), new Vector2(560f, 120f), "Request payout", TournamentArt.Payout, 46f);
        // Wrapped in a lambda because submitData takes an argument; each press passes 0.
        send.OnClick += () => controller.submitData(0);
        controller.status = TournamentArt.Status(send, line);
        return controller;
    }
}
