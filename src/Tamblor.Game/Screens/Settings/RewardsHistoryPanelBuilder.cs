/*
 * Builds the referral rewards window and places two components on its root: ReferralInvite for the
 * invite button and its feedback line, and RewardsHistoryPanel for the list. Build only lays out
 * the parts and hands them over; the history lines are to be made from a hidden template whose
 * RewardTransactionItem already knows its label. The share object comes from the caller and is
 * passed on to ReferralInvite.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Settings;

/// <summary>
/// The referral rewards window: the credit history in a scrolling list, and the control that shares a referral
/// link through the screen's share sheet. Built hidden; showing its root asks for the history.
/// </summary>
public static class RewardsHistoryPanelBuilder
{
    public const string RootName = "RewardsHistoryPanel";
    private const float CardHeight = 1440f;
    private const float ListHeight = 900f;

    public static RewardsHistoryPanel Build(GameObject parent, NativeShare share)
    {
        var (root, card) = MenuDialog.Build(parent, RootName, "Referral rewards", CardHeight);
        var top = -CardHeight / 2f;
        Label(card, "Hint", new Vector2(0f, top + 200f), new Vector2(820f, 44f), "Credits for friends who joined through your links", 30f, KitPalette.MutedText);

        // The frame covers 250 to 1150 below the card's top edge. The feedback line at 1200 and
        // the button at 1310 follow it, so a higher ListHeight needs both moved down.
        var frame = Shape(card, "ListFrame", new Vector2(0f, top + 250f + ListHeight / 2f), new Vector2(840f, ListHeight), KitPalette.Field, radius: 28f);
        var (scroll, content) = ScrollRows.Build(frame.GameObject, new Vector2(820f, ListHeight - 20f), 12f, new Padding(0f, 10f, 0f, 10f));

        // Kept on the card and outside the scrolling content, so that the list holds no line
        // before the history is there.
        var template = Node(card, "LineTemplate", Vector2.Zero, new Vector2(800f, 120f));
        Shape(template, "Face", Vector2.Zero, template.Size, KitPalette.Panel, radius: 20f);
        var label = Label(template, "Label", Vector2.Zero, new Vector2(760f, 104f), "", 28f, KitPalette.PanelText, align: TextAlign.Left);
        label.Wrap = true;
        template.AddComponent<RewardTransactionItem>().label = label;
        template.SetActive(false);

        var feedback = Label(card, "InviteFeedback", new Vector2(0f, top + 1200f), new Vector2(800f, 44f), "", 32f, KitPalette.MutedText, bold: true);
        var invite = KitButtons.Pill(card, "InviteButton", new Vector2(0f, top + 1310f), new Vector2(560f, 110f), "Invite a friend", KitPalette.Email, 44f);
        var referral = root.AddComponent<ReferralInvite>();
        referral.share = share;
        referral.feedbackText = feedback;
        referral.inviteButton = invite;

        var panel = root.AddComponent<RewardsHistoryPanel>();
        panel.scroll = scroll;
        panel.contentContainer = content;
        panel.lineTemplate = template;
        return panel;
    }
}
