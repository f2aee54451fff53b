using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Match;
using Tamblor.Game.Match.PassAndPlay;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.PassAndPlay;

/// <summary>
/// What the board screen adds for a table shared on one computer: the banner naming the person whose turn it is,
/// in their seat's colour, and the result window's "Play again". Both stay hidden in every other match.
/// </summary>
public static class PassAndPlayBoardBuilder
{
    public const string BannerName = "TurnBanner";
    public const string PlayAgainName = "PlayAgainButton";

    /// <summary>Called after the result window is built, so "Play again" can sit on its card.</summary>
    public static PassAndPlayTurns Build(GameObject canvas, GameGUIController match)
    {
        var turns = canvas.AddComponent<PassAndPlayTurns>();
        var banner = Node(canvas, BannerName, new Vector2(540f, 960f), new Vector2(780f, 160f));
        Shape(banner, "Shadow", new Vector2(0f, 10f), banner.Size, new Color(0, 0, 0, 110), radius: 80f);
        turns.BannerFace = Shape(banner, "Face", Vector2.Zero, banner.Size, KitPalette.Link, radius: 80f);
        Shape(banner, "Shine", new Vector2(0f, -44f), new Vector2(680f, 36f), new Color(255, 255, 255, 50), radius: 18f);
        turns.BannerText = Label(banner, "Name", new Vector2(0f, 2f), new Vector2(700f, 110f), "", 72f, KitPalette.White, bold: true);
        banner.SetActive(false);
        turns.Banner = banner;

        if (match.GameFinishWindow?.Find("Window")?.Find("Card") is { } card)
        {
            var again = KitButtons.Pill(card, PlayAgainName, new Vector2(0f, 350f), new Vector2(600f, 120f), "Play again", new Color(36, 178, 86), 48f);
            again.OnClick += turns.PlayAgainPressed;
            again.GameObject.SetActive(false);
            turns.PlayAgain = again.GameObject;
        }
        turns.ShareButtons = [.. new[] { match.screenshotShareButton?.GameObject, match.facebookShareButton?.GameObject, match.facebookShareText?.GameObject }.OfType<GameObject>()];
        turns.TableLabel = canvas.FindDeep("Table")?.GetComponent<Text>();
        match.passAndPlay = turns;
        return turns;
    }
}
