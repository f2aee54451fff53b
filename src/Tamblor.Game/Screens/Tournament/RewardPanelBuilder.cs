/*
 * Lays out the reward window: a picture, a status line with a progress ring, and a fixed table of
 * prizes. The CheckReward controller goes on the window's own root, so it is enabled along with
 * the window, and opening the window is just a matter of activating that root. It reports through
 * a TournamentStatus that has a ring and a line but no button, since nothing here is pressed to
 * send a request.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Tournament;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Tournament;

/// <summary>
/// The reward window: each opening asks whether a finished tournament left the player a prize, and says what was
/// credited. The prizes by rank are listed under it. Built hidden.
/// </summary>
public static class RewardPanelBuilder
{
    public const string RootName = "RewardPanel";
    private const float CardHeight = 1180f;

    /// <summary>
    /// Display text for the table below and nothing more: changing a figure here does not change
    /// what is credited.
    /// </summary>
    private static readonly (string Ranks, string Coins)[] Prizes =
    [
        ("1st", "300"), ("2nd", "250"), ("3rd", "200"), ("4th", "150"), ("5th", "100"),
        ("6th – 10th", "90 – 50"), ("11th – 40th", "40 – 20"), ("41st – 100th", "10"),
    ];

    public static CheckReward Build(GameObject parent)
    {
        var (root, card) = MenuDialog.Build(parent, RootName, "Tournament rewards", CardHeight);
        var top = -CardHeight / 2f;
        TournamentArt.GiftIcon(card, new Vector2(0f, top + 260f), 170f, TournamentArt.Rewards);
        var progress = KitArt.ProgressRing(card, new Vector2(0f, top + 420f), 80f);
        // Shares its centre with the progress ring, so the ring and the text are meant to take
        // turns.
        var line = Label(card, "Status", new Vector2(0f, top + 420f), new Vector2(800f, 110f), "", 38f, TournamentStatus.Neutral, bold: true);
        line.Wrap = true;

        var table = Node(card, "Prizes", new Vector2(0f, top + 800f), new Vector2(760f, 560f));
        Shape(table, "Face", Vector2.Zero, table.Size, KitPalette.Field, radius: 28f);
        Label(table, "Heading", new Vector2(0f, -240f), new Vector2(700f, 50f), "Prizes by final rank", 34f, KitPalette.MutedText, bold: true);
        for (var i = 0; i < Prizes.Length; i++)
        {
            // Rows are 56 apart from -170, so the eighth lies at -170 + 7 * 56 = 222 and ends at
            // 246 of the panel's 280. A ninth would end at 302, outside it.
            var y = -170f + i * 56f;
            Label(table, "Rank" + i, new Vector2(-150f, y), new Vector2(340f, 48f), Prizes[i].Ranks, 34f, KitPalette.PanelText, bold: true, align: TextAlign.Left);
            KitArt.Coin(table, new Vector2(150f, y), 38f);
            Label(table, "Coins" + i, new Vector2(260f, y), new Vector2(180f, 48f), Prizes[i].Coins, 34f, KitPalette.CoinEdge, bold: true, align: TextAlign.Left);
        }

        var controller = root.AddComponent<CheckReward>();
        controller.status = new TournamentStatus { progress = progress, line = line };
        progress.SetActive(false);
        return controller;
    }
}
